using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;

namespace ChopBelt.Engine.UI;

public enum FillKind { None, Horizontal, Radial }

/// <summary>A sprite or a flat colour in its rectangle, optionally filled to an amount.</summary>
public sealed class Image : Component
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public FillKind Fill { get; set; } = FillKind.None;
    /// <summary>Corner radius in canvas units, for flat panels.</summary>
    public float CornerRadius { get; set; }
    /// <summary>Clamped to 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
    /// <summary>Keep the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; } = true;
}
