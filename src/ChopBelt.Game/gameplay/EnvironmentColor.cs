using ChopBelt.Engine.Rendering;

namespace ChopBelt.Game.gameplay;

/// <summary>One backdrop colour theme: <see cref="top"/> tints the fog and the upper gradient, <see cref="bottom"/> the lower one.</summary>
public sealed class EnvironmentColor
{
    public Color top;
    public Color bottom;

    public EnvironmentColor() { }

    public EnvironmentColor(Color top, Color bottom)
    {
        this.top = top;
        this.bottom = bottom;
    }
}
