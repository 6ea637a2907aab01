using System.Numerics;
using ChopBelt.Engine.Animation;
using ChopBelt.Engine.Audio;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Particles;
using ChopBelt.Engine.Physics;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;
using ChopBelt.Game.content;
using ChopBelt.Game.device;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.screens;
using static ChopBelt.Game.scene.UiFactory;

namespace ChopBelt.Game.scene;

/// <summary>
/// The gameplay scene as an editor would hold it: camera, light, belt, conveyor points, cut zone, the game and
/// knife controllers, the asset registry, sound, belt lanes and every panel of the user interface.
/// </summary>
public static class GameplayScene
{
    // Conveyor layout along x; objects move toward -x, the knife stands at x = 0.
    public const float SpawnX = 2.6f;
    public const float CheckX = 2.05f;
    public const float SlowX = 0.36f;
    public const float DestroyX = -1.7f;
    public const float BeltTop = 0f;
    public const float FastSpeed = 0.1f;

    public static readonly Color Ink = Color.Hex("#2b2d42");
    public static readonly Color Cream = Color.Hex("#fff8e7");
    public static readonly Color Accent = Color.Hex("#ff7a00");
    public static readonly Color Good = Color.Hex("#43a047");
    public static readonly Color Panel = Color.Hex("#2b2d42e6");

    public static void build(World w, SceneAssets a)
    {
        w.Render.FogEnabled = true;
        w.Render.FogStart = 2.2f;
        w.Render.FogEnd = 9f;
        w.Render.AmbientColor = new Color(0.5f, 0.5f, 0.55f);
        setupLayers(w);

        var shared = w.CreateObject("SharedContent").AddComponent<SharedContent>();
        fillRegistry(shared, a);

        var camera = buildCamera(w);
        buildLight(w);
        var (top, bottom, decoration) = buildBackdrop(w, a);
        buildBelt(w);

        var points = w.CreateObject("ConveyorPoints");
        Transform point(string name, float x)
        {
            var p = w.CreateObject(name, points.Transform);
            p.Transform.LocalPosition = new Vector3(x, BeltTop, 0);
            return p.Transform;
        }

        var cutZone = w.CreateObject("CutZone");
        cutZone.Layer = Layers.CutZone;
        cutZone.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        var zone = cutZone.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(0.012f, 0.2f, 0.6f);
        var relay = cutZone.AddComponent<ColliderEvents>();

        var sound = w.CreateObject("SoundController");
        sound.AddComponent<AudioSource>();
        var slices = sound.AddComponent<SoundController>();
        slices.slice = a.sliceSound;
        slices.takes = a.sliceTakes;

        var controllerObject = w.CreateObject("GameController");
        var gm = controllerObject.AddComponent<GameplayManager>();
        // The belt is short at this scale: a gentler approach stops the first item right at the knife.
        gm.fastSpeed = FastSpeed;
        controllerObject.AddComponent<KnifeManager>();
        gm.spawnPoint = point("spawnPoint", SpawnX);
        gm.checkPoint = point("checkPoint", CheckX);
        gm.slowPoint = point("slowPoint", SlowX);
        gm.destroyPoint = point("destroyPoint", DestroyX);
        gm.knifeSpawnPoint = point("knifeSpawnPoint", 0f);
        gm.cutsceneSpawnPoint = point("cutsceneSpawnPoint", CutsceneSpot.X);
        gm.cutterCollider = relay;
        gm.gradiantOverlayTop = top;
        gm.gradiantOverlayBottom = bottom;
        gm.decorationImage = decoration;
        gm.envirnmentColors = a.themes;
        gm.bellowMovementEffects = buildLanes(w, a);
        gm.speedEffectParticle = buildSpeedEffect(w, a);
        _ = camera;

        buildUi(w, gm, a);
    }

    private static void setupLayers(World w)
    {
        var p = w.Physics;
        // Slices only need to tumble and land; a lighter solver keeps the frame cheap.
        p.SolverIterations = 4;
        p.RelaxIterations = 2;
        p.IgnoreLayerCollision(Layers.Knife, Layers.Slice);
        p.IgnoreLayerCollision(Layers.Knife, Layers.CutZone);
        p.IgnoreLayerCollision(Layers.Knife, Layers.Hazard);
        p.IgnoreLayerCollision(Layers.Knife, Layers.Belt);
        p.IgnoreLayerCollision(Layers.CutZone, Layers.Belt);
        p.IgnoreLayerCollision(Layers.CutZone, Layers.Carpet);
        p.IgnoreLayerCollision(Layers.Carpet, Layers.Slice);
        p.IgnoreLayerCollision(Layers.Carpet, Layers.Hazard);
        p.IgnoreLayerCollision(Layers.Hazard, Layers.Slice);
    }

    private static void fillRegistry(SharedContent s, SceneAssets a)
    {
        // Each item's and knife's picture and template into the slots its row names.
        s.sprite_mixVegetables = a.mixIcon;
        foreach (var row in VegetableProperties.rows)
        {
            row.image(s) = a.itemIcons.GetValueOrDefault(row.vegetable);
            row.prefab(s) = a.items.GetValueOrDefault(row.vegetable);
        }
        foreach (var row in KnifeProperties.rows)
        {
            row.image(s) = a.knifeIcons.GetValueOrDefault(row.knife);
            row.prefab(s) = a.knives.GetValueOrDefault(row.knife);
        }

        s.sprite_lock = a.lockIcon;
        s.sprite_decorations = new List<Sprite>(a.decorations);
        s.prefab_Carpet = a.carpet;
        s.prefab_StrikeBoard = a.strikeBoard;
        s.prefab_Spikes = a.spikes;
        s.prefab_pressuerCooker = a.pressureCooker;
    }

    private static SceneObject buildCamera(World w)
    {
        var cam = w.CreateObject("Main Camera");
        cam.Transform.LocalPosition = CameraRest;
        cam.Transform.LocalRotation = lookRotation(CameraRest, CameraTarget);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 46f;
        c.NearClip = 0.05f;
        c.FarClip = 40f;
        cam.AddComponent<Animator>().Controller = CameraCutscene.controller;
        cam.AddComponent<CameraAnimation>();
        var framing = cam.AddComponent<ViewFraming>();
        framing.restPosition = CameraRest;
        framing.restTarget = CameraTarget;
        framing.restFieldOfView = c.FieldOfView;
        framing.restFogStart = w.Render.FogStart;
        framing.restFogEnd = w.Render.FogEnd;
        framing.portraitPosition = PortraitCamera;
        framing.portraitTarget = PortraitTarget;
        framing.portraitFieldOfView = PortraitFieldOfView;
        // A new item's end toward the knife, at the foot and the top of the tallest item, on both sides of the belt.
        float lead = SpawnX - EnteringReach;
        framing.entering = new[]
        {
            new Vector3(lead, BeltTop, -0.28f), new Vector3(lead, BeltTop, 0.28f),
            new Vector3(lead, BeltTop + 0.4f, -0.28f), new Vector3(lead, BeltTop + 0.4f, 0.28f),
        };
        return cam;
    }

    public static readonly Vector3 CameraRest = new(-0.62f, 0.62f, 1.2f);
    /// <summary>How far a newly made item reaches from its centre toward the knife (half the longest item, and a little).</summary>
    public const float EnteringReach = 0.34f;
    /// <summary>The camera in a portrait window: nearer, higher and further down the belt, looking up it past the knife.</summary>
    public static readonly Vector3 PortraitCamera = new(-0.95f, 0.8f, 0.8f);
    public static readonly Vector3 PortraitTarget = new(0.4f, 0f, -0.05f);
    public const float PortraitFieldOfView = 60f;
    /// <summary>What the camera looks at in play.</summary>
    public static readonly Vector3 CameraTarget = new(0.12f, 0.04f, 0);
    /// <summary>Where a won level's cutscene object stands: on the belt, past the knife.</summary>
    public static readonly Vector3 CutsceneSpot = new(-0.75f, BeltTop, 0);

    /// <summary>A rotation whose forward (-Z) looks from <paramref name="from"/> at <paramref name="to"/>.</summary>
    public static Quaternion lookRotation(Vector3 from, Vector3 to)
    {
        var m = Matrix4x4.CreateLookAt(from, to, Vector3.UnitY);
        Matrix4x4.Invert(m, out var world);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(world));
    }

    private static void buildLight(World w)
    {
        var light = w.CreateObject("Sun");
        light.Transform.LocalRotation = lookRotation(new Vector3(-1.2f, 3f, 2.2f), Vector3.Zero);
        var l = light.AddComponent<DirectionalLight>();
        l.Color = new Color(1f, 0.97f, 0.92f);
        l.Intensity = 1f;
    }

    private static (SceneObject top, SceneObject bottom, SpriteRenderer decoration) buildBackdrop(World w, SceneAssets a)
    {
        var back = w.CreateObject("Backdrop");
        back.AddComponent<SkyFromFog>();
        back.Transform.LocalPosition = new Vector3(0.4f, 0, -6f);
        back.Transform.LocalRotation = lookRotation(Vector3.Zero, -(CameraRest - new Vector3(0.4f, 0, -6f))) ;
        var top = w.CreateObject("gradiantOverlayTop", back.Transform);
        top.Transform.LocalPosition = new Vector3(0, 3.2f, 0);
        top.Transform.LocalScale = new Vector3(26, 7, 1);
        var sky = top.AddComponent<SpriteRenderer>();
        sky.Sprite = a.gradient;
        sky.Backdrop = true;
        // The lower overlay, flipped, fades in downward from just above the floor's horizon. Below the floor's height
        // the floor hides it from any eye above the floor, so it covers only the strip that can show (a seventh of
        // its height) with that seventh of the gradient: the same picture for far fewer pixels drawn.
        var bottom = w.CreateObject("gradiantOverlayBottom", back.Transform);
        const float overlayTop = 0.3f, overlayHeight = 7f;
        float edge = overlayHeight * ChopBelt.Game.art.Drawings.GradientEdgeShare;
        bottom.Transform.LocalPosition = new Vector3(0, overlayTop - edge / 2, 0);
        bottom.Transform.LocalScale = new Vector3(26, -edge, 1);
        var ground = bottom.AddComponent<SpriteRenderer>();
        ground.Sprite = a.gradientEdge ?? a.gradient;
        ground.Backdrop = true;
        var deco = w.CreateObject("decorationImage", back.Transform);
        // Low on the wall and left of the title: a 16:9 view sees little wall above the floor, and the
        // picture must show whole there.
        deco.Transform.LocalPosition = new Vector3(0.6f, -0.05f, 0.1f);
        deco.Transform.LocalScale = new Vector3(1f, 1f, 1);
        var dr = deco.AddComponent<SpriteRenderer>();
        return (top, bottom, dr);
    }

    /// <summary>
    /// Where the belt's far ends lie: upstream it runs on into the fog toward the horizon, so no window, however
    /// wide, sees where it ends; downstream it leaves the view at its near edge.
    /// </summary>
    public const float BeltUpstreamEnd = 30f, BeltDownstreamEnd = -6.5f;
    // Past this the fog hides everything: the rest of the belt can be one piece.
    private const float BeltFoggedFrom = 9.5f;

    private static void buildBelt(World w)
    {
        var belt = w.CreateObject("Belt");
        belt.Layer = Layers.Belt;
        var col = belt.AddComponent<BoxCollider>();
        col.Center = new Vector3((BeltUpstreamEnd + BeltDownstreamEnd) / 2, -0.05f, 0);
        col.Size = new Vector3(BeltUpstreamEnd - BeltDownstreamEnd, 0.1f, 0.56f);
        belt.AddComponent<BeltSurface>();
        // Light and fog are worked out per vertex: the stretch past the middle comes in short sections, so
        // it fades into the fog along its length rather than taking its ends' colour.
        beltSection(w, belt.Transform, -3.5f, 3.5f, "");
        for (float x = 3.5f; x < BeltFoggedFrom - 0.01f; x += 1.5f) beltSection(w, belt.Transform, x, x + 1.5f, "Up");
        beltSection(w, belt.Transform, BeltFoggedFrom, BeltUpstreamEnd, "Far");
        for (float x = -3.5f; x > BeltDownstreamEnd + 0.01f; x -= 1.5f) beltSection(w, belt.Transform, x - 1.5f, x, "Down");
        for (int i = (int)BeltDownstreamEnd + 1; i < BeltFoggedFrom; i++)
            part(w, belt.Transform, "leg" + i, MeshShape.Box, Color.Hex("#5c636e"), new Vector3(i + 0.5f, -0.35f, 0.25f), new Vector3(0.05f, 0.6f, 0.05f));

        var floor = w.CreateObject("Floor");
        floor.Layer = Layers.Belt;
        var fc = floor.AddComponent<BoxCollider>();
        fc.Center = new Vector3(0, -0.7f, 0);
        fc.Size = new Vector3(30, 0.2f, 30);
        part(w, floor.Transform, "ground", MeshShape.Box, Color.Hex("#d9c7a7"), new Vector3(0, -0.7f, 0), new Vector3(2 * BeltUpstreamEnd + 10, 0.2f, 2 * BeltUpstreamEnd + 10));
    }

    private static void beltSection(World w, Transform belt, float x0, float x1, string suffix)
    {
        float mid = (x0 + x1) / 2, length = x1 - x0;
        part(w, belt, "surface" + suffix, MeshShape.Box, Color.Hex("#3a3f47"), new Vector3(mid, -0.05f, 0), new Vector3(length, 0.1f, 0.56f));
        part(w, belt, "railFront" + suffix, MeshShape.Box, Color.Hex("#b0b7c0"), new Vector3(mid, -0.02f, 0.3f), new Vector3(length, 0.07f, 0.04f));
        part(w, belt, "railBack" + suffix, MeshShape.Box, Color.Hex("#b0b7c0"), new Vector3(mid, -0.02f, -0.3f), new Vector3(length, 0.07f, 0.04f));
    }

    private static SceneObject part(World w, Transform parent, string name, MeshShape shape, Color color, Vector3 position, Vector3 scale)
    {
        var o = w.CreateObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        return o;
    }

    private static CutterEffectMovement[] buildLanes(World w, SceneAssets a)
    {
        var lanes = new List<CutterEffectMovement>();
        float[] zs = { -0.16f, 0.16f };
        foreach (var z in zs)
        {
            var laneObject = w.CreateObject("BeltLane");
            var lane = laneObject.AddComponent<CutterEffectMovement>();
            lane.direction = CutterEffectMovement.MovementDirection.Left;
            lane.prefab_effect = a.stripe;
            lane.colorDecreaseDelta = 0.006f;
            lane.speed = 1f;
            Transform p(string name, float x)
            {
                var o = w.CreateObject(name, laneObject.Transform);
                o.Transform.LocalPosition = new Vector3(x, BeltTop + 0.002f, z);
                return o.Transform;
            }
            lane.left = new CutterEffectMovementInfo { spawnPoint = p("spawn", 0.9f), checkPoint = p("check", 0.78f), destroyPoint = p("destroy", -1.4f) };
            lane.right = new CutterEffectMovementInfo { spawnPoint = p("rspawn", -1.4f), checkPoint = p("rcheck", -1.28f), destroyPoint = p("rdestroy", 0.9f) };
            lanes.Add(lane);
        }
        return lanes.ToArray();
    }

    private static ParticleEffect? buildSpeedEffect(World w, SceneAssets a)
    {
        if (a.speedEffect == null) return null;
        var o = w.Instantiate(a.speedEffect, new Vector3(0.3f, 0.12f, 0), Quaternion.Identity);
        return o.GetComponentInChildren<ParticleEffect>(includeInactive: true);
    }

    private static void buildUi(World w, GameplayManager gm, SceneAssets a)
    {
        var ui = canvas(w, "Canvas");
        var root = ui.Transform;
        var portrait = ui.AddComponent<PortraitLayout>();
        portrait.canvas = ui.GetComponent<Canvas>();

        // Main menu: blocks the mouse so a click on it never chops.
        var menu = stretch(w, "MainMenu", root);
        panel(menu, new Color(0, 0, 0, 0.18f));
        var title = rect(w, "Title", menu.Transform, TopCenter, new Vector2(660, 140), new Vector2(0, 70));
        label(title, "ChopBelt", 110, Cream, bold: true, outline: true);
        // In portrait the buttons in the top corner take the width the title needs: it sits below them.
        portrait.place(title.GetComponent<RectTransform>()!, new Vector2(660, 140), new Vector2(0, 180));
        // A larger interface leaves fewer units: a smaller title below the top row of buttons.
        portrait.placeCompact(title.GetComponent<RectTransform>()!, portrait: false, new Vector2(440, 100), new Vector2(0, 96), fontSize: 80);
        portrait.placeCompact(title.GetComponent<RectTransform>()!, portrait: true, new Vector2(520, 110), new Vector2(0, 176), fontSize: 90);
        // The level it starts sits on the Play button, where no knife or item in the view can cover it.
        var play = button(w, "PlayButton", menu.Transform, BottomCenter, new Vector2(320, 112), new Vector2(0, -112), "PLAY", Accent, Color.White, 52);
        play.AddPersistentListener(gm.startGame);
        var caption = play.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!;
        caption.AnchorMin = caption.AnchorMax = caption.Pivot = TopCenter;
        caption.Size = new Vector2(320, 66);
        caption.Offset = new Vector2(0, 6);
        var levelLabel = rect(w, "Level", play.Transform, BottomCenter, new Vector2(320, 40), new Vector2(0, -10));
        label(levelLabel, "", 28, Cream, bold: true).SceneObject.AddComponent<MenuLevelLabel>();
        var hint = rect(w, "Hint", menu.Transform, BottomCenter, new Vector2(900, 40), new Vector2(0, -40));
        label(hint, "Hold the mouse button or Space to chop. Let go before boards and spikes!", 26, Cream, outline: true);
        portrait.place(hint.GetComponent<RectTransform>()!, new Vector2(660, 80), new Vector2(0, -22), wrap: true);
        portrait.placeCompact(hint.GetComponent<RectTransform>()!, portrait: false, new Vector2(780, 66), new Vector2(0, -12), wrap: true);
        portrait.placeCompact(hint.GetComponent<RectTransform>()!, portrait: true, new Vector2(528, 90), new Vector2(0, -10), wrap: true);
        gm.mainMenu = menu;

        // In-game HUD; it does not block the mouse.
        var hud = stretch(w, "Gameplay", root);
        hud.SetActive(false);
        var targets = rect(w, "Targets", hud.Transform, TopCenter, new Vector2(760, 84), new Vector2(0, 24));
        var row = targets.AddComponent<GridLayout>();
        row.CellSize = new Vector2(230, 76);
        row.Spacing = new Vector2(18, 10);
        row.Columns = 3;
        row.CenterHorizontally = true;
        row.FitHeight = false;
        buildGoalWidget(w, targets.Transform);
        gm.targetParent = targets.Transform;
        // Below the pause button and the coins when the window is too narrow for one row between them.
        portrait.place(targets.GetComponent<RectTransform>()!, new Vector2(672, 84), new Vector2(0, 104), columns: 2);
        // Compact and wide: one above the other on the left, under the pause button and the level, clear of the
        // knife and of the far end of the belt where hazards come from.
        portrait.placeCompact(targets.GetComponent<RectTransform>()!, portrait: false, new Vector2(230, 84), new Vector2(24, 116), columns: 1, anchor: TopLeft);
        portrait.placeCompact(targets.GetComponent<RectTransform>()!, portrait: true, new Vector2(528, 84), new Vector2(0, 104));

        var progress = rect(w, "Progress", hud.Transform, TopCenter, new Vector2(420, 10), new Vector2(0, 118));
        panel(progress, new Color(1, 1, 1, 0.25f), 5, blocksInput: false);
        var progressFill = stretch(w, "Fill", progress.Transform);
        var pf = panel(progressFill, Accent, 5, blocksInput: false);
        pf.Fill = FillKind.Horizontal;
        pf.FillAmount = 0;
        gm.progressFill = pf;
        progress.SetActive(false); // nothing in play moves it; kept for bindings

        var gauge = rect(w, "SpeedGauge", hud.Transform, BottomRight, new Vector2(150, 150), new Vector2(-30, -30));
        var ring = stretch(w, "Back", gauge.Transform);
        panel(ring, new Color(0, 0, 0, 0.35f), 75, blocksInput: false);
        var fill = stretch(w, "Fill", gauge.Transform, 8);
        var sf = panel(fill, Accent, 67, blocksInput: false);
        sf.Fill = FillKind.Radial;
        sf.FillAmount = 0;
        gm.speedFill = sf;
        var inner = stretch(w, "Inner", gauge.Transform, 26);
        panel(inner, Ink, 49, blocksInput: false);
        var speed = stretch(w, "Speed", gauge.Transform);
        gm.speedText = label(speed, "x1", 44, Cream, bold: true);
        gm.gameplay = hud;

        // Coins, top right.
        var coins = rect(w, "Coins", root, TopRight, new Vector2(230, 64), new Vector2(-24, 24));
        panel(coins, new Color(0, 0, 0, 0.35f), 32, blocksInput: false);
        var coinIcon = rect(w, "Icon", coins.Transform, new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(8, 0), new Vector2(0, 0.5f));
        image(coinIcon, a.coinIcon);
        var coinText = rect(w, "Amount", coins.Transform, new Vector2(1, 0.5f), new Vector2(160, 56), new Vector2(-16, 0), new Vector2(1, 0.5f));
        gm.coinsText = label(coinText, "0", 38, Cream, TextAlign.Right, bold: true);
        gm.coinsParent = coins;

        gm.gameoverPopup = buildGameOverPopup(w, root, gm);
        gm.unlockPopup = buildUnlockPopup(w, root, a);
        MenuScreensScene.build(w, gm, a, menu, root);
        FeedbackScene.build(w, gm, a, menu, root);
        SaveNoticeScene.build(w, gm, menu, portrait);
    }

    private static void buildGoalWidget(World w, Transform parent)
    {
        var widget = rect(w, "Goal", parent, new Vector2(0, 0.5f), new Vector2(230, 76), Vector2.Zero, new Vector2(0, 0.5f));
        // Dark enough that the knife and its stun sparks, passing behind, stay behind it.
        panel(widget, new Color(0.04f, 0.04f, 0.08f, 0.72f), 20, blocksInput: false);
        var icon = rect(w, "Icon", widget.Transform, new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(6, 0), new Vector2(0, 0.5f));
        image(icon, null);
        var group = rect(w, "Bar", widget.Transform, new Vector2(1, 0.5f), new Vector2(140, 22), new Vector2(-12, 0), new Vector2(1, 0.5f));
        var back = stretch(w, "Back", group.Transform);
        panel(back, new Color(1, 1, 1, 0.3f), 11, blocksInput: false);
        var fill = stretch(w, "Fill", back.Transform);
        var f = panel(fill, Good, 11, blocksInput: false);
        f.Fill = FillKind.Horizontal;
        f.FillAmount = 0;
    }

    private static SceneObject buildGameOverPopup(World w, Transform root, GameplayManager gm)
    {
        var popup = stretch(w, "GameOverPopup", root);
        panel(popup, new Color(0, 0, 0, 0.45f));
        var box = rect(w, "Panel", popup.Transform, Center, new Vector2(620, 440), Vector2.Zero);
        panel(box, Panel, 36);
        box.GetComponent<RectTransform>()!.FitWithin = true;
        var titleGroup = rect(w, "TitleGroup", box.Transform, TopCenter, new Vector2(580, 90), new Vector2(0, 30));
        var title = stretch(w, "Title", titleGroup.Transform);
        label(title, "", 64, Cream, bold: true);
        var stars = rect(w, "Stars", box.Transform, TopCenter, new Vector2(580, 60), new Vector2(0, 135));
        label(stars, "", 40, Color.Hex("#ffd54f"), bold: true);
        var outcome = rect(w, "Outcome", box.Transform, TopCenter, new Vector2(580, 60), new Vector2(0, 205));
        var won = stretch(w, "WonOnly", outcome.Transform);
        label(won, "Level cleared! Coins earned.", 32, Color.Hex("#a5d6a7"));
        var fail = stretch(w, "FailOnly", outcome.Transform);
        label(fail, "You chopped into the spikes.", 32, Color.Hex("#ef9a9a"));
        var again = button(w, "ContinueButton", box.Transform, BottomCenter, new Vector2(300, 90), new Vector2(0, -36), "CONTINUE", Accent, Color.White, 44);
        again.AddPersistentListener(gm.Restart);
        popup.SetActive(false);
        return popup;
    }

    private static SceneObject buildUnlockPopup(World w, Transform root, SceneAssets a)
    {
        // The whole screen dims for the moment of the unlock; it takes no clicks, as the old toast did not.
        var popup = stretch(w, "UnlockPopup", root);
        panel(popup, new Color(0, 0, 0, 0.5f), blocksInput: false);
        var box = rect(w, "Panel", popup.Transform, Center, new Vector2(560, 520), Vector2.Zero);
        // A large interface in a small window shrinks the card to fit rather than cutting it.
        box.GetComponent<RectTransform>()!.FitWithin = true;
        panel(box, Panel.WithAlpha(0.97f), 40, blocksInput: false);
        var message = rect(w, "Message", box.Transform, BottomCenter, new Vector2(520, 110), new Vector2(0, -26));
        // The reward: "GameController unlocked" is about as wide as the card; a longer name takes a second line.
        label(message, "", 46, Cream, bold: true).Wrap = true;
        var shine = image(rect(w, "Shine", box.Transform, TopCenter, new Vector2(380, 380), new Vector2(0, 200), Center), a.shineIcon, Color.Hex("#ffe082"));
        shine.PreserveAspect = false;
        var picture = image(rect(w, "Picture", box.Transform, TopCenter, new Vector2(300, 300), new Vector2(0, 200), Center), null);
        var tag = rect(w, "NewTag", box.Transform, TopCenter, new Vector2(150, 54), new Vector2(150, 40), Center);
        panel(tag, Accent, 27, blocksInput: false);
        label(stretch(w, "Text", tag.Transform), "NEW", 36, Color.White, bold: true);
        var sparkles = new Image[6];
        Vector2[] at = { new(-200, 90), new(190, 120), new(-180, 300), new(210, 280), new(-70, 40), new(80, 350) };
        for (int i = 0; i < sparkles.Length; i++)
            sparkles[i] = image(rect(w, "Sparkle" + i, box.Transform, TopCenter, new Vector2(46, 46), at[i], Center), a.starIcon);
        var celebration = popup.AddComponent<UnlockCelebration>();
        celebration.card = box.GetComponent<RectTransform>();
        celebration.picture = picture;
        celebration.shine = shine;
        celebration.sparkles = sparkles;
        popup.SetActive(false);
        return popup;
    }
}
