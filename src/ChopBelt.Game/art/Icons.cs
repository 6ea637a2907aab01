using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.art;

/// <summary>Icons rendered from templates, each from the angle that shows it best.</summary>
internal static class Icons
{
    public const int Size = 128;

    public static Sprite Item(Vegetable vegetable, SceneObject template)
    {
        // Flat things read best from higher up; round ones from a lower, three-quarter view.
        float pitch = vegetable switch
        {
            Vegetable.Cookie or Vegetable.Donut or Vegetable.PizzaSlice or Vegetable.MobilePhone or Vegetable.GameController
                or Vegetable.Choclatebar or Vegetable.StrawberryCake or Vegetable.CakeSlice => 42f,
            _ => 24f,
        };
        return new Sprite("icon " + vegetable, Size, Size, new TemplateRenderRecipe(template, Yaw: -28f, Pitch: pitch, Zoom: 1f));
    }

    public static Sprite Knife(Knife knife, SceneObject rig) =>
        new("icon " + knife, Size, Size, new TemplateRenderRecipe(rig, Yaw: -75f, Pitch: 14f, Zoom: 1.15f));
}
