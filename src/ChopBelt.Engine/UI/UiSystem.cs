using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.UI;

/// <summary>Lays out canvases for the screen size and answers hit tests.</summary>
public sealed class UiSystem
{
    private readonly World _world;
    internal UiSystem(World world) => _world = world;

    public float ScreenWidth { get; private set; } = 1280;
    public float ScreenHeight { get; private set; } = 720;

    public void SetScreenSize(float width, float height) { ScreenWidth = width; ScreenHeight = height; _ = _world; }
}
