using System.Numerics;
using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.UI;

/// <summary>Root of a screen-space user interface, scaled to the window from a reference resolution.</summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    /// <summary>0 matches the width, 1 the height, in between blends them.</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;
    /// <summary>Scale so the whole reference resolution fits the window (the smaller of the two ratios),
    /// ignoring <see cref="MatchWidthOrHeight"/>: nothing runs off a portrait or a very wide window.</summary>
    public bool FitWhole { get; set; }
    /// <summary>
    /// Multiplies the scale the rules above give (the player's interface size): 1.5 draws everything half as large
    /// again, leaving the layout that much fewer canvas units to fit in. Values of 0 or less, or no number, read as 1.
    /// </summary>
    public float Zoom { get; set; } = 1f;
    /// <summary>Canvases draw in ascending order.</summary>
    public int SortOrder { get; set; }
    /// <summary>Canvas units to pixels, from the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;
}
