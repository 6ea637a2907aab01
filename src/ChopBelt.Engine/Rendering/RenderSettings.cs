namespace ChopBelt.Engine.Rendering;

/// <summary>Scene-wide look: fog, ambient light, clear colour.</summary>
public sealed class RenderSettings
{
    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; } = new(0.6f, 0.75f, 0.9f);
    /// <summary>Distance from the camera where fog begins and where it is complete.</summary>
    public float FogStart { get; set; } = 12f;
    public float FogEnd { get; set; } = 40f;
    public Color AmbientColor { get; set; } = new(0.45f, 0.45f, 0.5f);
    public Color ClearColor { get; set; } = new(0.2f, 0.22f, 0.3f);
}
