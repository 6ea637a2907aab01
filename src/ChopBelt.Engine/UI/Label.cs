using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;

namespace ChopBelt.Engine.UI;

public enum TextAlign { Left, Center, Right }

/// <summary>A line or block of text in its rectangle.</summary>
public sealed class Label : Component
{
    public string Text { get; set; } = string.Empty;
    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 32;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool VerticalCenter { get; set; } = true;
    public bool Wrap { get; set; }
    public bool Bold { get; set; }
    /// <summary>A dark outline keeps text readable over the 3D view.</summary>
    public bool Outline { get; set; }
}
