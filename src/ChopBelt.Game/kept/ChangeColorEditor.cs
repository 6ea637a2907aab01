/*
 * Paints the theme at index, taken from the GameplayManager on the same object, onto the fog and
 * the two gradient overlays, again on each update so that a changed index shows. Start looks the
 * manager up once; without one, Update does nothing.
 */
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.gameplay;

namespace ChopBelt.Game.kept;

/// <summary>A preview tool that applies one backdrop theme every frame. Not placed in the play scene.</summary>
public sealed class ChangeColorEditor : Component, IUpdatable
{
    public int index;
    private GameplayManager? gameplayManager;

    public override void Start()
    {
        World.Log.Info("Start");
        gameplayManager = SceneObject.GetComponent<GameplayManager>();
    }

    public void Update()
    {
        if (gameplayManager == null) return;
        var themes = gameplayManager.envirnmentColors;
        World.Log.Info("Update " + themes);
        // An index outside the array, such as 3 with three themes, leaves the colours as they are.
        if (index < 0 || index >= themes.Length) return;
        var theme = themes[index];
        World.Render.FogColor = theme.top;
        var top = gameplayManager.gradiantOverlayTop?.GetComponent<SpriteRenderer>();
        if (top != null) top.Color = theme.top;
        var bottom = gameplayManager.gradiantOverlayBottom?.GetComponent<SpriteRenderer>();
        if (bottom != null) bottom.Color = theme.bottom;
    }
}
