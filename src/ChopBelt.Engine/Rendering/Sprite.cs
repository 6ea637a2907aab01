using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Rendering;

/// <summary>How the host turns a sprite into pixels, once.</summary>
public abstract record SpriteRecipe;

/// <summary>A picture of a template, as a camera at <see cref="Yaw"/>/<see cref="Pitch"/> would see it.</summary>
public sealed record TemplateRenderRecipe(SceneObject Template, float Yaw = 30f, float Pitch = 25f, float Zoom = 1f) : SpriteRecipe;

/// <summary>A 2D drawing: the host calls <see cref="Draw"/> with a canvas of <see cref="Sprite.Width"/>×<see cref="Sprite.Height"/>.</summary>
public sealed record DrawingRecipe(Action<ISpriteCanvas> Draw) : SpriteRecipe;

/// <summary>A vertical gradient from <paramref name="Top"/> to <paramref name="Bottom"/>.</summary>
public sealed record GradientRecipe(Color Top, Color Bottom) : SpriteRecipe;

/// <summary>A named image the host bakes once from its recipe.</summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, SpriteRecipe recipe)
    {
        Name = name;
        Width = width;
        Height = height;
        Recipe = recipe;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public SpriteRecipe Recipe { get; }
    public override string ToString() => Name;
}

/// <summary>What a 2D drawing recipe can paint with; coordinates in pixels, origin top left.</summary>
public interface ISpriteCanvas
{
    int Width { get; }
    int Height { get; }
    void Clear(Color color);
    void FillRect(float x, float y, float w, float h, Color color);
    void FillRoundedRect(float x, float y, float w, float h, float radius, Color color);
    void FillCircle(float cx, float cy, float r, Color color);
    void FillEllipse(float cx, float cy, float rx, float ry, Color color);
    void FillTriangle(float x1, float y1, float x2, float y2, float x3, float y3, Color color);
    void StrokeCircle(float cx, float cy, float r, float thickness, Color color);
    void Line(float x1, float y1, float x2, float y2, float thickness, Color color);
}
