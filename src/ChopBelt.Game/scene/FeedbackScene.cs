/*
 * Adds the feedback objects to a world that already holds the play objects and main panels, and
 * hands each controller component the labels, images and rects it drives. build is the entry point
 * and its order matters: the popup and the settings panel come before the focus step that gathers
 * them, the coin layer follows the focus ring so that it lies on top, and the panels the speed
 * lines avoid are looked up last. The steps share no fields that change; they meet through return
 * values, components found on the world and object names. Where a scene object is missing, its
 * step is mostly skipped and a null passes on to the later ones.
 */
using System.Numerics;
using ChopBelt.Engine.Audio;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Particles;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;
using ChopBelt.Game.device;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.screens;
using static ChopBelt.Game.scene.UiFactory;

namespace ChopBelt.Game.scene;

/// <summary>
/// The feedback around play, built into the main canvas once the other panels stand: the level and stars of
/// the HUD, each goal's numbers, the goal banner and finish cue, the first level's hold hint, the lively
/// game-over popup with its try-again button, the pause menu's further choices, the settings panel, the
/// focus ring that keys and gamepads move, and the sounds.
/// </summary>
public static class FeedbackScene
{
    private static readonly Color Gold = Color.Hex("#ffd54f");
    private static readonly Color Muted = Color.Hex("#5c607f");
    /// <summary>
    /// Black at 35 percent, for small badges and the coin row. Texts that come and go over the 3D
    /// view get the far denser ribbon colours instead.
    /// </summary>
    private static readonly Color Shade = new(0, 0, 0, 0.35f);

    // Every text here sits on a dark panel of its own, so none needs the outline, which software OpenGL pays
    // for nine times over each frame it shows.
    public static void build(World w, GameplayManager gm, SceneAssets a, SceneObject mainMenu, Transform canvas)
    {
        buildSounds(w, gm, a);
        buildCutFeedback(w);
        buildHud(w, gm, a);
        // Null when the scene has no game-over popup or the popup has no child. buildFocus then
        // leaves it out of its scopes and buildFlyers makes no coins.
        var gameOver = buildGameOverPopup(w, gm, a, canvas);
        var pause = w.FindComponent<PauseMenu>();
        var back = w.FindComponent<BackHandler>();
        // Needed before the next steps: the back handler, the pause panel's SETTINGS button and
        // the focus scopes all take this panel.
        var settings = SettingsScene.build(w, canvas, mainMenu);
        if (back != null) back.settingsPanel = settings;
        var pausePanel = pause?.pausePanel;
        if (pause != null && pausePanel != null) extendPausePanel(w, pause, pausePanel, settings);
        w.CreateObject("PlayAgain").AddComponent<PlayAgain>();
        buildFocus(w, a, canvas, settings.panel, pausePanel, gameOver, mainMenu);
        // Runs after buildFocus because both add a child to the canvas and later siblings draw
        // over earlier ones, so the flying coins pass over the focus ring too.
        buildFlyers(w, gm, a, canvas, gameOver);
        // Runs last because it finds panels by name and can list only those that exist by now.
        keepSpeedLinesClear(w);
    }

    // ---- sound ---------------------------------------------------------------------------------

    private static void buildSounds(World w, GameplayManager gm, SceneAssets a)
    {
        // One player for the whole run: it outlives scene loads, so a reload finds it.
        if (w.FindComponent<SoundEffects>() == null)
        {
            var o = w.CreateObject("SoundEffects");
            var sfx = o.AddComponent<SoundEffects>();
            // The player gets an array of its own, so replacing an entry in one array does not
            // change the other. The copy is shallow: both hold the same delegates. Clone returns
            // object, hence the cast.
            sfx.makeClips = (Func<AudioClip>?[])a.feedbackSounds.Clone();
            sfx.renderMusic = a.renderMusic;
            sfx.makeCutClip = a.cutSounds;
            // Without this the player would go with the scene, and the check above would build a
            // new one after each load.
            w.DontDestroyOnLoad(o);
        }
        // Stands outside the check because the popup belongs to the scene: it needs the component
        // on every build, even when the player was kept from an earlier one.
        gm.unlockPopup?.AddComponent<SoundOnShow>().sound = Sfx.Unlock;
    }

    // ---- cuts ----------------------------------------------------------------------------------

    public const int Splashes = 8;

    private static void buildCutFeedback(World w)
    {
        var o = w.CreateObject("CutFeedback");
        var feedback = o.AddComponent<CutFeedback>();
        // A fixed pool, so no effect has to be created during play. With 80 particles each, the
        // eight effects hold at most 640 at once.
        var splashes = new ParticleEffect[Splashes];
        for (int i = 0; i < splashes.Length; i++)
        {
            var e = w.CreateObject("Splash" + i, o.Transform).AddComponent<ParticleEffect>();
            // With no play on start, no loop and an emission rate of zero, an effect gives off
            // nothing over time by itself; its particles have to be asked for through the feedback
            // component.
            e.PlayOnStart = false;
            e.Loop = false;
            e.Duration = 0.02f;
            e.EmissionRate = 0f;
            e.MaxParticles = 80;
            e.DrawsFromEffectsRandom = true;
            splashes[i] = e;
        }
        feedback.splashes = splashes;
    }

    // ---- play ----------------------------------------------------------------------------------

    private static void buildHud(World w, GameplayManager gm, SceneAssets a)
    {
        // Without the gameplay object the whole method is skipped, and with it the progress,
        // impact and speed controllers, which are built from here. keepSpeedLinesClear then finds
        // no SpeedFeedback and returns as well.
        var hud = gm.gameplay?.Transform;
        if (hud == null) return;
        var controller = w.CreateObject("PlayHud").AddComponent<PlayHud>();

        // Level and stars, under the pause button.
        var badge = rect(w, "LevelBadge", hud, TopLeft, new Vector2(200, 82), new Vector2(24, 100));
        panel(badge, Shade, 20, blocksInput: false);
        // In portrait the goals take the rows under the pause button: the badge goes below them.
        var layout = w.FindComponent<PortraitLayout>();
        // Offsets count right and down from the anchor, so 272 is lower than 100, and anchors at
        // the right or bottom take negative values to move inward. The layout is optional: without
        // it the offsets given to rect are the only ones.
        layout?.place(badge.GetComponent<RectTransform>()!, new Vector2(200, 82), new Vector2(24, 272));
        // Compact and wide: beside the pause button, so the goals fit in a row below.
        layout?.placeCompact(badge.GetComponent<RectTransform>()!, portrait: false, new Vector2(200, 82), new Vector2(112, 24));
        controller.levelText = label(rect(w, "LevelText", badge.Transform, TopCenter, new Vector2(190, 30), new Vector2(0, 4)), "", 26, GameplayScene.Cream, bold: true);
        var stars = new Image[3];
        // The slots first, then the stars: each picture is one texture, and fewer changes draw faster.
        for (int i = 0; i < 3; i++)
            image(rect(w, "StarSlot" + i, badge.Transform, TopCenter, new Vector2(46, 46), new Vector2(-56 + 56 * i, 56), Center), a.starSlotIcon);
        // Same size and offsets as the slots, so each star covers its slot exactly. The centres
        // lie at x = -56, 0 and 56; at 46 wide that leaves 10 between neighbours.
        for (int i = 0; i < 3; i++)
            stars[i] = image(rect(w, "Star" + i, badge.Transform, TopCenter, new Vector2(46, 46), new Vector2(-56 + 56 * i, 56), Center), a.starIcon);
        controller.stars = stars;

        // Each goal widget gets its numbers over the bar; widgets cloned at game start carry them too.
        if (gm.targetParent != null && gm.targetParent.ChildCount > 0)
        {
            // The first child serves as the pattern for the goal widgets, so it must be changed
            // before the game clones it; clones made earlier would lack the numbers and the glow.
            var widget = gm.targetParent.GetChild(0);
            // The bar is taken by position, as the widget's second child. Reordering the widget's
            // children would shift the wrong one.
            var bar = widget.ChildCount > 1 ? widget.GetChild(1).SceneObject.GetComponent<RectTransform>() : null;
            // Moves the bar 13 down while the label below goes 13 up from the middle, which splits
            // the widget into two lines.
            if (bar != null) bar.Offset += new Vector2(0, 13);
            label(rect(w, PlayHud.CountName, widget, new Vector2(1, 0.5f), new Vector2(140, 30), new Vector2(-12, -13), new Vector2(1, 0.5f)),
                "", 26, GameplayScene.Cream, bold: true);
            // The glow a milestone gives the bars, over the widget and a little past its edge.
            panel(stretch(w, ProgressFeedback.GlowName, widget, -4), Gold.WithAlpha(0f), 24, blocksInput: false).SceneObject.SetActive(false);
        }

        // Near solid: the knife and its stun sparks pass behind them.
        var ribbon = new Color(0.1f, 0.11f, 0.2f, 0.94f);
        // The banner moves as it comes and goes inside a spot of its own, which the layout places.
        var spot = rect(w, "GoalBannerSpot", hud, TopCenter, new Vector2(600, 92), new Vector2(0, 112));
        // Portrait: under the goals and the level, so their numbers stay in sight until the finish.
        layout?.place(spot.GetComponent<RectTransform>()!, new Vector2(600, 92), new Vector2(0, 372));
        layout?.placeCompact(spot.GetComponent<RectTransform>()!, portrait: true, new Vector2(540, 88), new Vector2(0, 372));
        // Compact and wide: under the coins; once the goal is met only the finish comes down the belt there.
        layout?.placeCompact(spot.GetComponent<RectTransform>()!, portrait: false, new Vector2(560, 92), new Vector2(-24, 112), anchor: TopRight);
        var banner = stretch(w, "GoalBanner", spot.Transform);
        panel(banner, ribbon, 46, blocksInput: false);
        label(stretch(w, "Text", banner.Transform), "Goal complete!", 56, Gold, bold: true);
        // The same banner object also goes to ProgressFeedback through buildProgress, so two
        // controllers hold it; a change to how it is shown concerns both.
        controller.banner = banner;

        // Takes the same places as the banner's spot, 112 from the top or 372 in portrait, so the
        // two would cover each other if shown together.
        var cue = rect(w, "FinishCue", hud, TopCenter, new Vector2(440, 76), new Vector2(0, 112));
        layout?.place(cue.GetComponent<RectTransform>()!, new Vector2(440, 76), new Vector2(0, 372));
        layout?.placeCompact(cue.GetComponent<RectTransform>()!, portrait: false, new Vector2(440, 76), new Vector2(-24, 112), anchor: TopRight);
        panel(cue, ribbon, 24, blocksInput: false);
        controller.finishText = label(rect(w, "Text", cue.Transform, TopCenter, new Vector2(420, 36), new Vector2(0, 6)), "Here comes the finish!", 30, Gold, bold: true);
        var track = rect(w, "Track", cue.Transform, TopCenter, new Vector2(320, 14), new Vector2(0, 48));
        panel(track, new Color(1, 1, 1, 0.3f), 7, blocksInput: false);
        var fill = panel(stretch(w, "Fill", track.Transform), Color.Hex("#e53935"), 7, blocksInput: false);
        // The fill stretches over the whole track and is revealed from one side by FillAmount,
        // from 0 for empty to 1 for full. Its rect need not change as the finish nears.
        fill.Fill = FillKind.Horizontal;
        fill.FillAmount = 0;
        controller.finishCue = cue;
        controller.finishFill = fill;

        buildProgress(w, hud, layout, banner);
        // Before buildSpeed on purpose or not, this order counts: the first of the two creates the
        // effects canvas, and the speed lines become a later sibling of the flash and draw over
        // it.
        buildImpact(w, gm, a, hud);
        buildSpeed(w, gm);

        var hint = rect(w, "HoldHint", hud, BottomCenter, new Vector2(560, 110), new Vector2(0, -200));
        // Compact and wide: low, and left of the speed gauge.
        layout?.placeCompact(hint.GetComponent<RectTransform>()!, portrait: false, new Vector2(560, 110), new Vector2(-60, -24));
        panel(hint, new Color(0, 0, 0, 0.4f), 28, blocksInput: false);
        controller.holdHintIcon = image(rect(w, "Icon", hint.Transform, new Vector2(0, 0.5f), new Vector2(92, 92), new Vector2(12, 0), new Vector2(0, 0.5f)), a.holdHintIcon);
        // The hint is shared: PlayHud holds the panel and its icon, while ControlHints holds the
        // two texts, which depend on the controls in use.
        var hints = w.CreateObject("ControlHints").AddComponent<ControlHints>();
        // The text starts at 110, just past the icon, which ends at 12 + 92 = 104. It runs to 550,
        // inside the panel's 560.
        hints.holdTitle = label(rect(w, "Title", hint.Transform, new Vector2(0, 0.5f), new Vector2(440, 44), new Vector2(110, -20), new Vector2(0, 0.5f)),
            ControlHints.titleText(false), 38, Color.White, TextAlign.Left, bold: true);
        hints.holdKeys = label(rect(w, "Keys", hint.Transform, new Vector2(0, 0.5f), new Vector2(440, 34), new Vector2(110, 22), new Vector2(0, 0.5f)),
            ControlHints.keysText("Space", "A"), 26, GameplayScene.Cream, TextAlign.Left);
        hints.menuHint = w.Find("Hint")?.GetComponent<Label>();
        controller.holdHint = hint;
    }

    // The milestones under the goal bars, where the goal banner comes later; the streak under the level.
    private static void buildProgress(World w, Transform hud, PortraitLayout? layout, SceneObject banner)
    {
        var controller = w.CreateObject("ProgressFeedback").AddComponent<ProgressFeedback>();
        controller.banner = banner;
        controller.sun = w.FindComponent<DirectionalLight>();
        var ribbon = new Color(0.1f, 0.11f, 0.2f, 0.9f);

        // Only the spot is known to the layout; the controller gets the callout inside it. The
        // callout can thus move or grow without fighting the place the layout gives.
        var spot = rect(w, "MilestoneSpot", hud, TopCenter, new Vector2(400, 64), new Vector2(0, 116));
        layout?.place(spot.GetComponent<RectTransform>()!, new Vector2(400, 64), new Vector2(0, 372));
        layout?.placeCompact(spot.GetComponent<RectTransform>()!, portrait: false, new Vector2(400, 64), new Vector2(-24, 112), anchor: TopRight);
        var callout = rect(w, "MilestoneCallout", spot.Transform, Center, new Vector2(400, 64), Vector2.Zero, Center);
        panel(callout, ribbon, 32, blocksInput: false);
        controller.milestoneText = label(stretch(w, "Text", callout.Transform), "", 38, Gold, bold: true);
        controller.milestoneCallout = callout.GetComponent<RectTransform>();

        // Starts 8 below the level badge, which ends at 100 + 82 = 182.
        var badge = rect(w, "StreakBadge", hud, TopLeft, new Vector2(200, 40), new Vector2(24, 190));
        // In portrait beside the level, under the goals.
        layout?.place(badge.GetComponent<RectTransform>()!, new Vector2(200, 40), new Vector2(236, 272));
        // On the same line as the level badge and 12 to its right: 112 + 200 + 12 = 324.
        layout?.placeCompact(badge.GetComponent<RectTransform>()!, portrait: false, new Vector2(180, 40), new Vector2(324, 24));
        panel(badge, Shade, 20, blocksInput: false);
        controller.streakCount = label(stretch(w, "Text", badge.Transform), "", 26, GameplayScene.Cream, bold: true);
        controller.streakBadge = badge;

        var streakSpot = rect(w, "StreakSpot", hud, TopLeft, new Vector2(460, 60), new Vector2(36, 240));
        // Clears the milestone spot, which in portrait ends at 372 + 64 = 436.
        layout?.place(streakSpot.GetComponent<RectTransform>()!, new Vector2(460, 60), new Vector2(36, 452));
        // Compact and wide: under the milestones, right of the goals' column.
        layout?.placeCompact(streakSpot.GetComponent<RectTransform>()!, portrait: false, new Vector2(400, 56), new Vector2(-24, 188), anchor: TopRight);
        var streak = rect(w, "StreakCallout", streakSpot.Transform, Center, new Vector2(460, 60), Vector2.Zero, Center);
        panel(streak, ribbon, 30, blocksInput: false);
        controller.streakText = label(stretch(w, "Text", streak.Transform), "", 30, Gold, bold: true);
        controller.streakCallout = streak.GetComponent<RectTransform>();
    }

    // Under the interface and over the 3D view: the glow of a hit and the lines of top speed.
    private static Transform effectsLayer(World w)
    {
        // Impact and speed feedback share one canvas: the first caller creates it and the next
        // finds it by name, so the name here and in the creation below must stay equal.
        var found = w.Find("EffectsCanvas");
        if (found != null) return found.Transform;
        var back = canvas(w, "EffectsCanvas", sortOrder: -1);
        back.GetComponent<Canvas>()!.FitWhole = false;
        return back.Transform;
    }

    public const int SpeedLines = 16;

    private static void buildImpact(World w, GameplayManager gm, SceneAssets a, Transform hud)
    {
        var layer = effectsLayer(w);
        var controller = w.CreateObject("ImpactFeedback").AddComponent<ImpactFeedback>();
        var glow = stretch(w, "ImpactFlash", layer);
        var flash = image(glow, a.edgeGlow);
        // Lets the glow stretch to the shape of the window, so that it reaches all four edges.
        flash.PreserveAspect = false;
        controller.flash = flash;

        // Where the eye is after a strike: under the knife, above the bottom row of the interface.
        var cue = rect(w, "StunCue", hud, BottomCenter, new Vector2(560, 84), new Vector2(0, -178));
        panel(cue, new Color(0.1f, 0.11f, 0.2f, 0.85f), 42, blocksInput: false);
        // The pivot is the icon's centre, so turning or scaling it leaves its middle in place. It
        // spans 42 - 35 = 7 to 77, and the text starts at 82.
        var icon = rect(w, "Bolt", cue.Transform, new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(42, 0), Center);
        image(icon, a.boltIcon);
        controller.stunIcon = icon.GetComponent<RectTransform>();
        controller.stunText = label(rect(w, "Text", cue.Transform, new Vector2(0, 0.5f), new Vector2(470, 60), new Vector2(82, 0), new Vector2(0, 0.5f)),
            ImpactFeedback.HeldText, 34, Gold, TextAlign.Left, bold: true);
        w.FindComponent<PortraitLayout>()?.place(cue.GetComponent<RectTransform>()!, new Vector2(560, 84), new Vector2(0, -260));
        controller.stunCue = cue;
    }

    private static void buildSpeed(World w, GameplayManager gm)
    {
        var controller = w.CreateObject("SpeedFeedback").AddComponent<SpeedFeedback>();
        // The gauge is the parent of the fill image. A missing fill or parent gives null, and the
        // pivot change is then skipped.
        var gauge = gm.speedFill?.SceneObject.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (gauge != null)
        {
            // Pulses grow round the middle of the ring.
            var pivotShift = (new Vector2(0.5f, 0.5f) - gauge.Pivot) * gauge.Size;
            // Moving the pivot alone would shift the gauge, so the offset takes up the difference,
            // worked out beforehand from the old pivot. With pivot (1, 1) and size 120 by 120 the
            // shift is (-60, -60): the offset now names the centre and the gauge stays where it
            // was.
            gauge.Pivot = new Vector2(0.5f, 0.5f);
            gauge.Offset += pivotShift;
        }
        controller.gauge = gauge;
        controller.multiplier = gm.speedText;
        controller.fill = gm.speedFill;
        var layer = stretch(w, "SpeedLines", effectsLayer(w));
        var lines = new Image[SpeedLines];
        for (int i = 0; i < lines.Length; i++)
        {
            // Each line starts hidden at the layer's top left corner; where it runs is left to the
            // controller, which gets the layer's rect to measure by.
            lines[i] = panel(rect(w, "Line" + i, layer.Transform, TopLeft, new Vector2(300, 4), Vector2.Zero), Color.White, 2, blocksInput: false);
            lines[i].SceneObject.SetActive(false);
        }
        controller.lineLayer = layer.GetComponent<RectTransform>();
        controller.lines = lines;
    }

    // Every panel of play the speed lines must not run across, once the HUD stands.
    private static void keepSpeedLinesClear(World w)
    {
        var speed = w.FindComponent<SpeedFeedback>();
        if (speed == null) return;
        var panels = new List<RectTransform>();
        // These are scene names, and one that is not found is left out silently. Renaming a panel
        // means changing it here too, or the lines will run across it. For the milestone and
        // streak texts the moving callouts are listed, not their spots.
        foreach (var name in new[] { "PauseButton", "LevelBadge", "StreakBadge", "StreakCallout", "Targets", "MilestoneCallout", "GoalBanner", "FinishCue", "Coins", "SpeedGauge", "StunCue", "HoldHint" })
            if (w.Find(name)?.GetComponent<RectTransform>() is { } r) panels.Add(r);
        speed.keepClear = panels.ToArray();
    }

    // ---- the game-over popup -----------------------------------------------------------------

    private static GameOverFeedback? buildGameOverPopup(World w, GameplayManager gm, SceneAssets a, Transform canvas)
    {
        var popup = gm.gameoverPopup;
        if (popup == null || popup.Transform.ChildCount == 0) return null;
        var box = popup.Transform.GetChild(0);
        var feedback = w.CreateObject("GameOverFeedback").AddComponent<GameOverFeedback>();
        feedback.popup = popup;

        // Room for the stars and the coins: the stars line and the outcome move down below the slots.
        setRect(box, new Vector2(680, 560), null);
        var boxRect = box.SceneObject.GetComponent<RectTransform>();
        if (boxRect != null) boxRect.FitWithin = true;
        // Children 1 and 2 are the stars line and the outcome. The test has to come before the
        // rows below are added to the box, since those would raise the count.
        if (box.ChildCount > 2)
        {
            setRect(box.GetChild(1), null, new Vector2(0, 228));
            // A label is required here: a second child without one would throw, whereas the
            // outcome's children without a label are passed over.
            box.GetChild(1).SceneObject.GetComponent<Label>()!.FontSize = 32;
            setRect(box.GetChild(2), null, new Vector2(0, 268));
            foreach (var outcome in box.GetChild(2).Children)
                if (outcome.SceneObject.GetComponent<Label>() is { } l) l.FontSize = 28;
        }

        var row = rect(w, "StarRow", box, TopCenter, new Vector2(380, 110), new Vector2(0, 112));
        var fills = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // The middle star is larger and its centre is higher, yet all three stand on nearly
            // one line: 52 + 54 = 106 against 62 + 43 = 105 for the outer ones.
            float size = i == 1 ? 108 : 86;
            var offset = new Vector2(-120 + 120 * i, i == 1 ? 52 : 62);
            image(rect(w, "PopupStarSlot" + i, row.Transform, TopCenter, new Vector2(size, size), offset, Center), a.starSlotIcon);
            fills[i] = image(rect(w, "PopupStar" + i, row.Transform, TopCenter, new Vector2(size, size), offset, Center), a.starIcon);
        }
        feedback.starFills = fills;

        var coins = rect(w, "CoinRow", box, TopCenter, new Vector2(250, 70), new Vector2(0, 330));
        panel(coins, Shade, 35, blocksInput: false);
        var icon = rect(w, "Icon", coins.Transform, new Vector2(0, 0.5f), new Vector2(58, 58), new Vector2(12, 0), new Vector2(0, 0.5f));
        image(icon, a.coinIcon);
        feedback.coinRowIcon = icon.GetComponent<RectTransform>();
        feedback.earnedText = label(rect(w, "Earned", coins.Transform, new Vector2(0, 0.5f), new Vector2(160, 64), new Vector2(82, 0), new Vector2(0, 0.5f)),
            "+0", 50, Gold, TextAlign.Left, bold: true);
        coins.SetActive(false);
        feedback.coinRow = coins;

        // Without a continue button the offsets below keep their defaults, and TRY AGAIN is placed
        // at whatever leftOffset then holds.
        var cont = w.Find("ContinueButton")?.GetComponent<Button>();
        feedback.continueButton = cont;
        var contRect = cont?.SceneObject.GetComponent<RectTransform>();
        if (contRect != null)
        {
            // Keeps the scene's own place for when Continue stands alone, and gives two places at
            // the same height for when it shares the row.
            feedback.aloneOffset = contRect.Offset;
            feedback.leftOffset = new Vector2(-165, contRect.Offset.Y);
            feedback.rightOffset = new Vector2(165, contRect.Offset.Y);
            cont!.SceneObject.AddComponent<FocusFirst>().priority = 1;
        }
        // Must follow the block above, which sets leftOffset. At 300 wide and centred on -165 the
        // button spans -315 to -15, inside the box's left edge at -340.
        var again = button(w, "TryAgainButton", box, BottomCenter, new Vector2(300, 90), feedback.leftOffset, "TRY AGAIN", GameplayScene.Good, Color.White, 44);
        again.AddPersistentListener(PlayAgain.reloadAndPlay);
        // Ranks 2 against Continue's 1, so the two differ when both buttons are up.
        again.SceneObject.AddComponent<FocusFirst>().priority = 2;
        again.SceneObject.SetActive(false);
        feedback.tryAgainButton = again;
        return feedback;
    }

    private static void buildFlyers(World w, GameplayManager gm, SceneAssets a, Transform canvas, GameOverFeedback? feedback)
    {
        if (feedback == null) return;
        // Over everything, the balance included, so the coins are seen landing on it.
        var layer = stretch(w, "CoinFlight", canvas);
        var flyers = new Image[GameOverFeedback.MaxFlyingCoins];
        for (int i = 0; i < flyers.Length; i++)
        {
            // With the pivot at the centre and the anchor at the layer's top left, a coin's offset
            // is the position of its middle in the layer.
            flyers[i] = image(rect(w, "FlyingCoin" + i, layer.Transform, TopLeft, new Vector2(58, 58), Vector2.Zero, Center), a.coinIcon);
            flyers[i].SceneObject.SetActive(false);
        }
        feedback.flyLayer = layer.GetComponent<RectTransform>();
        feedback.flyers = flyers;
        feedback.balanceText = gm.coinsText;
        // The balance icon is taken as the first child of the coins' parent; with no child the
        // target stays null.
        var coinIcon = gm.coinsParent != null && gm.coinsParent.Transform.ChildCount > 0 ? gm.coinsParent.Transform.GetChild(0) : null;
        feedback.balanceIcon = coinIcon?.SceneObject.GetComponent<RectTransform>();
    }

    /// <summary>
    /// Changes only what is given: a null size or offset leaves that value alone, and an object
    /// without a RectTransform is passed over.
    /// </summary>
    private static void setRect(Transform t, Vector2? size, Vector2? offset)
    {
        var rt = t.SceneObject.GetComponent<RectTransform>();
        if (rt == null) return;
        if (size is { } s) rt.Size = s;
        if (offset is { } o) rt.Offset = o;
    }

    // ---- pause and settings --------------------------------------------------------------------

    private static void extendPausePanel(World w, PauseMenu pause, SceneObject pausePanel, SettingsPanel settings)
    {
        if (pausePanel.Transform.ChildCount == 0) return;
        var box = pausePanel.Transform.GetChild(0);
        // Makes room for two more buttons: the lower one starts at 470 and ends at 470 + 84 = 554,
        // which leaves 36 below it.
        setRect(box, new Vector2(520, 590), null);
        var home = button(w, "MainMenuButton", box, TopCenter, new Vector2(320, 84), new Vector2(0, 360), "MAIN MENU", Muted, Color.White, 42);
        home.AddPersistentListener(pause.mainMenu);
        var open = button(w, "PauseSettingsButton", box, TopCenter, new Vector2(320, 84), new Vector2(0, 470), "SETTINGS", Muted, Color.White, 42);
        open.AddPersistentListener(settings.open);
        w.Find("ResumeButton")?.AddComponent<FocusFirst>();
    }

    // ---- keys and gamepads ---------------------------------------------------------------------

    private static void buildFocus(World w, SceneAssets a, Transform canvas, SceneObject? settings, SceneObject? pausePanel, GameOverFeedback? gameOver, SceneObject mainMenu)
    {
        // The order is passed on to MenuFocus as it stands: settings come ahead of the pause panel
        // whose button opens them, and the main menu comes last.
        var scopes = new List<SceneObject>();
        void add(SceneObject? o) { if (o != null) scopes.Add(o); }
        add(settings);
        add(pausePanel);
        add(gameOver?.popup);
        var knives = w.FindComponent<KnifeSceneManager>();
        var items = w.FindComponent<VegetableSceneManager>();
        add(knives?.sceneParent?.SceneObject);
        add(items?.sceneParent?.SceneObject);
        add(mainMenu);
        knives?.unlockButton?.SceneObject.AddComponent<FocusFirst>();
        items?.unlockButton?.SceneObject.AddComponent<FocusFirst>();
        w.Find("PlayButton")?.AddComponent<FocusFirst>();

        // Four sides and four rounded corners, a little outside the button it frames.
        var ring = stretch(w, "FocusRing", canvas, -8);
        // Thickness of the sides and size of the corner pictures.
        const float t = 6, r = 26;
        // Along the stretched direction the size is added to the ring's own, so -2 * r shortens
        // the bar by one corner at each end. A ring 316 wide gets a top bar of 316 - 52 = 264.
        bar(w, ring.Transform, "Top", Vector2.Zero, new Vector2(1, 0), new Vector2(-2 * r, t), new Vector2(0.5f, 0));
        bar(w, ring.Transform, "Bottom", new Vector2(0, 1), Vector2.One, new Vector2(-2 * r, t), new Vector2(0.5f, 1));
        bar(w, ring.Transform, "Left", Vector2.Zero, new Vector2(0, 1), new Vector2(t, -2 * r), new Vector2(0, 0.5f));
        bar(w, ring.Transform, "Right", new Vector2(1, 0), Vector2.One, new Vector2(t, -2 * r), new Vector2(1, 0.5f));
        Vector2[] corners = { TopLeft, TopRight, BottomLeft, BottomRight };
        // The pictures must come in the order of the array above: top left, top right, bottom
        // left, bottom right. With fewer than four, the remaining corners stay empty.
        for (int i = 0; i < corners.Length && i < a.focusRingCorners.Count; i++)
        {
            var corner = image(rect(w, "Corner" + i, ring.Transform, corners[i], new Vector2(r, r), Vector2.Zero), a.focusRingCorners[i], Gold);
            corner.PreserveAspect = false;
        }
        ring.SetActive(false);

        // Sits on an object of its own, so switching the ring off does not switch off the
        // component that has to show it again.
        var focus = w.CreateObject("MenuFocus").AddComponent<MenuFocus>();
        focus.scopes = scopes.ToArray();
        focus.ring = ring;
    }

    private static void bar(World w, Transform ring, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 pivot)
    {
        var o = w.CreateObject(name, ring);
        var rt = o.AddComponent<RectTransform>();
        // The two anchors differ along one axis only, which ties the bar's length to the ring, so
        // resizing the ring resizes its sides. The pivot on the outer edge makes the thickness
        // grow inward.
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Size = size;
        rt.Pivot = pivot;
        panel(o, Gold, 2.5f, blocksInput: false);
    }
}
