using ChopBelt.Engine.Bridge;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.foundation;
using ChopBelt.Game.progression;

namespace ChopBelt.Game.content;

/// <summary>
/// The asset registry: every sprite and template the content tables point to, set by the scene. At its scene
/// start it builds the content tables once per world; it starts before the default order so that components
/// reading the tables at their own start find them built.
/// </summary>
public sealed class SharedContent : Singleton<SharedContent>
{
    // Item sprites; the first is the icon of a target counting any item.
    public Sprite? sprite_mixVegetables;
    public Sprite? sprite_carrot;
    public Sprite? sprite_tomato;
    public Sprite? sprite_cucumber;
    public Sprite? sprite_potato;
    public Sprite? sprite_strawberryCake;
    public Sprite? sprite_cakeSlice;
    public Sprite? sprite_cookie;
    public Sprite? sprite_choclatebar;
    public Sprite? sprite_goldbar;
    public Sprite? sprite_gameController;
    public Sprite? sprite_mobilePhone;
    public Sprite? sprite_pizzaSlice;
    public Sprite? sprite_drumStick;
    public Sprite? sprite_apple;
    public Sprite? sprite_watermelon;
    public Sprite? sprite_pinapple;
    public Sprite? sprite_strawberry;
    public Sprite? sprite_donut;

    // Item templates.
    public SceneObject? prefab_Carrot;
    public SceneObject? prefab_Tomato;
    public SceneObject? prefab_cucumber;
    public SceneObject? prefab_potato;
    public SceneObject? prefab_strawberryCake;
    public SceneObject? prefab_cakeSlice;
    public SceneObject? prefab_cookie;
    public SceneObject? prefab_choclatebar;
    public SceneObject? prefab_goldbar;
    public SceneObject? prefab_gameController;
    public SceneObject? prefab_mobilePhone;
    public SceneObject? prefab_pizzaSlice;
    public SceneObject? prefab_drumStick;
    public SceneObject? prefab_apple;
    public SceneObject? prefab_watermelon;
    public SceneObject? prefab_pinapple;
    public SceneObject? prefab_strawberry;
    public SceneObject? prefab_donut;

    // Knife sprites.
    public Sprite? sprite_kichenKnife1;
    public Sprite? sprite_kichenKnife2;
    public Sprite? sprite_butcherKnife1;
    public Sprite? sprite_butcherKnife2;
    public Sprite? sprite_butcherKnife3;
    public Sprite? sprite_butcherKnife4;
    public Sprite? sprite_handKnife1;
    public Sprite? sprite_handKnife2;
    public Sprite? sprite_warKnife1;

    // Knife rig templates.
    public SceneObject? prefab_kichenKnife1;
    public SceneObject? prefab_kichenKnife2;
    public SceneObject? prefab_butcherKnife1;
    public SceneObject? prefab_butcherKnife2;
    public SceneObject? prefab_butcherKnife3;
    public SceneObject? prefab_butcherKnife4;
    public SceneObject? prefab_handKnife1;
    public SceneObject? prefab_handKnife2;
    public SceneObject? prefab_warKnife1;

    // Screens and scenery.
    public Sprite? sprite_lock;
    public List<Sprite> sprite_decorations = new();

    // Conveyor hazards and props.
    public SceneObject? prefab_Carpet;
    public SceneObject? prefab_StrikeBoard;
    public SceneObject? prefab_Spikes;

    // The cutscene every level points to.
    public SceneObject? prefab_pressuerCooker;

    public override int ExecutionOrder => -100;

    // The tables of this registry's own world.
    public override void Start() => runContentStartup(GameState.get(World));

    /// <summary>
    /// Builds the level table, the item task table, the item catalog, the knife task table and the knife catalog,
    /// in that order, then checks the analytics client. Every step runs once per world.
    /// </summary>
    public static void runContentStartup() => runContentStartup(GameState.current);

    internal static void runContentStartup(GameState state)
    {
        LevelProperties.initialize(state);
        VegetableTaskProperties.initialize(state);
        VegetableProperties.initialize(state);
        KnifeTaskProperties.initialize(state);
        KnifeProperties.initialize(state);
        checkAnalytics(state);
    }

    private static void checkAnalytics(GameState state)
    {
        if (state.analyticsChecked) return;
        state.analyticsChecked = true;
        var status = state.analytics.CheckAndFixDependencies();
        if (status != DependencyStatus.Available)
        {
            state.log.Error("Could not resolve all analytics dependencies: " + status);
            return;
        }
        _ = state.analytics.DefaultInstance;
    }

    protected override void RemapReferences(CloneContext context)
    {
        sprite_decorations = new List<Sprite>(sprite_decorations);
    }
}
