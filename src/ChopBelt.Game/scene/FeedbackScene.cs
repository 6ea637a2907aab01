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
    private static readonly Color Shade = new(0, 0, 0, 0.35f);

    // Every text here sits on a dark panel of its own, so none needs the outline, which software OpenGL pays
    // for nine times over each frame it shows.
    public static void build(World w, GameplayManager gm, SceneAssets a, SceneObject mainMenu, Transform canvas)
    {
        buildSounds(w, gm, a);
        buildCutFeedback(w);
        buildHud(w, gm, a);
        var gameOver = buildGameOverPopup(w, gm, a, canvas);
        var pause = w.FindComponent<PauseMenu>();
        var back = w.FindComponent<BackHandler>();
        var settings = SettingsScene.build(w, canvas, mainMenu);
        FirstStartScene.build(w, mainMenu, settings, w.FindComponent<PortraitLayout>());
        if (back != null) back.settingsPanel = settings;
        var pausePanel = pause?.pausePanel;
        if (pause != null && pausePanel != null) extendPausePanel(w, pause, pausePanel, settings);
        w.CreateObject("PlayAgain").AddComponent<PlayAgain>();
        w.CreateObject("HighContrast").AddComponent<HighContrast>();
        buildFocus(w, a, canvas, settings.panel, pausePanel, gameOver, mainMenu);
        buildFlyers(w, gm, a, canvas, gameOver);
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
            sfx.makeClips = (Func<AudioClip>?[])a.feedbackSounds.Clone();
            sfx.renderMusic = a.renderMusic;
            sfx.makeCutClip = a.cutSounds;
            w.DontDestroyOnLoad(o);
        }
        gm.unlockPopup?.AddComponent<SoundOnShow>().sound = Sfx.Unlock;
    }

    // ---- cuts ----------------------------------------------------------------------------------

    public const int Splashes = 8;

    private static void buildCutFeedback(World w)
    {
        var o = w.CreateObject("CutFeedback");
        var feedback = o.AddComponent<CutFeedback>();
        var splashes = new ParticleEffect[Splashes];
        for (int i = 0; i < splashes.Length; i++)
        {
            var e = w.CreateObject("Splash" + i, o.Transform).AddComponent<ParticleEffect>();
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
        var hud = gm.gameplay?.Transform;
        if (hud == null) return;
        var controller = w.CreateObject("PlayHud").AddComponent<PlayHud>();

        // Level and stars, under the pause button.
        var badge = rect(w, "LevelBadge", hud, TopLeft, new Vector2(200, 82), new Vector2(24, 100));
        panel(badge, GameplayScene.Shade, 20, blocksInput: false);
        // In portrait the goals take the rows under the pause button: the badge goes below them.
        var layout = w.FindComponent<PortraitLayout>();
        layout?.place(badge.GetComponent<RectTransform>()!, new Vector2(200, 82), new Vector2(24, 272));
        // Compact and wide: at the top, beside the coins, where it stays clear of the picture on the wall and
        // leaves the goals the column under the pause button.
        layout?.placeCompact(badge.GetComponent<RectTransform>()!, portrait: false, new Vector2(200, 82), new Vector2(-CoinsReach, 24), anchor: TopRight);
        controller.levelText = label(rect(w, "LevelText", badge.Transform, TopCenter, new Vector2(190, 30), new Vector2(0, 4)), "", 26, GameplayScene.Cream, bold: true);
        var stars = new Image[3];
        var slots = new Image[3];
        // The slots first, then the stars: each picture is one texture, and fewer changes draw faster.
        for (int i = 0; i < 3; i++)
            slots[i] = image(rect(w, "StarSlot" + i, badge.Transform, TopCenter, new Vector2(46, 46), new Vector2(-56 + 56 * i, 56), Center), a.starSlotIcon);
        for (int i = 0; i < 3; i++)
            stars[i] = image(rect(w, "Star" + i, badge.Transform, TopCenter, new Vector2(46, 46), new Vector2(-56 + 56 * i, 56), Center), a.starIcon);
        controller.stars = stars;
        controller.starSlots = slots;
        var practice = label(rect(w, "PracticeText", badge.Transform, TopCenter, new Vector2(190, 36), new Vector2(0, 38)), "PRACTICE", 26, Gold, bold: true);
        practice.SceneObject.SetActive(false);
        controller.practiceText = practice;

        // Each goal widget gets its numbers over the bar; widgets cloned at game start carry them too.
        if (gm.targetParent != null && gm.targetParent.ChildCount > 0)
        {
            var widget = gm.targetParent.GetChild(0);
            var bar = widget.ChildCount > 1 ? widget.GetChild(1).SceneObject.GetComponent<RectTransform>() : null;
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
        layout?.placeCompact(spot.GetComponent<RectTransform>()!, portrait: true, new Vector2(470, 88), new Vector2(0, 372));
        // Compact and wide: under the coins; once the goal is met only the finish comes down the belt there.
        layout?.placeCompact(spot.GetComponent<RectTransform>()!, portrait: false, new Vector2(560, 92), new Vector2(-24, 112), anchor: TopRight);
        var banner = stretch(w, "GoalBanner", spot.Transform);
        panel(banner, ribbon, 46, blocksInput: false);
        var bannerText = label(stretch(w, "Text", banner.Transform), "Goal complete!", 56, Gold, bold: true);
        // Compact and tall: the narrowest window that holds 150% takes a smaller word.
        layout?.placeCompact(bannerText.SceneObject.GetComponent<RectTransform>()!, portrait: true, Vector2.Zero, Vector2.Zero, fontSize: 48);
        controller.banner = banner;

        var cue = rect(w, "FinishCue", hud, TopCenter, new Vector2(440, 76), new Vector2(0, 112));
        layout?.place(cue.GetComponent<RectTransform>()!, new Vector2(440, 76), new Vector2(0, 372));
        layout?.placeCompact(cue.GetComponent<RectTransform>()!, portrait: false, new Vector2(440, 76), new Vector2(-24, 112), anchor: TopRight);
        panel(cue, ribbon, 24, blocksInput: false);
        controller.finishText = label(rect(w, "Text", cue.Transform, TopCenter, new Vector2(420, 36), new Vector2(0, 6)), "Here comes the finish!", 30, Gold, bold: true);
        var track = rect(w, "Track", cue.Transform, TopCenter, new Vector2(320, 14), new Vector2(0, 48));
        panel(track, new Color(1, 1, 1, 0.3f), 7, blocksInput: false);
        // Gold like the line above it: bright on the dark ribbon to every eye (a red fill is dark to one that sees little red).
        var fill = panel(stretch(w, "Fill", track.Transform), Gold, 7, blocksInput: false);
        fill.Fill = FillKind.Horizontal;
        fill.FillAmount = 0;
        controller.finishCue = cue;
        controller.finishFill = fill;

        buildProgress(w, hud, layout, banner);
        buildImpact(w, gm, a, hud);
        buildSpeed(w, gm);

        var hint = rect(w, "HoldHint", hud, BottomCenter, new Vector2(560, 110), new Vector2(0, -200));
        // Compact and wide: low, and left of the speed gauge.
        layout?.placeCompact(hint.GetComponent<RectTransform>()!, portrait: false, new Vector2(560, 110), new Vector2(-60, -24));
        panel(hint, GameplayScene.Shade, 28, blocksInput: false);
        controller.holdHintIcon = image(rect(w, "Icon", hint.Transform, new Vector2(0, 0.5f), new Vector2(92, 92), new Vector2(12, 0), new Vector2(0, 0.5f)), a.holdHintIcon);
        var hints = w.CreateObject("ControlHints").AddComponent<ControlHints>();
        hints.holdTitle = label(rect(w, "Title", hint.Transform, new Vector2(0, 0.5f), new Vector2(440, 44), new Vector2(110, -20), new Vector2(0, 0.5f)),
            ControlHints.titleText(false), 38, Color.White, TextAlign.Left, bold: true);
        hints.holdKeys = label(rect(w, "Keys", hint.Transform, new Vector2(0, 0.5f), new Vector2(440, 34), new Vector2(110, 22), new Vector2(0, 0.5f)),
            ControlHints.keysText("Space", "A"), 26, GameplayScene.Cream, TextAlign.Left);
        hints.menuHint = w.Find("Hint")?.GetComponent<Label>();
        controller.holdHint = hint;
        // Compact and tall: narrower, the keys on two lines.
        if (layout != null)
        {
            layout.placeCompact(hint.GetComponent<RectTransform>()!, portrait: true, new Vector2(480, 140), new Vector2(0, -200));
            layout.placeCompact(hints.holdTitle.SceneObject.GetComponent<RectTransform>()!, portrait: true, new Vector2(360, 44), new Vector2(110, -34));
            layout.placeCompact(hints.holdKeys.SceneObject.GetComponent<RectTransform>()!, portrait: true, new Vector2(360, 70), new Vector2(110, 24), wrap: true);
        }
    }

    // The milestones under the goal bars, where the goal banner comes later; the streak under the level.
    private static void buildProgress(World w, Transform hud, PortraitLayout? layout, SceneObject banner)
    {
        var controller = w.CreateObject("ProgressFeedback").AddComponent<ProgressFeedback>();
        controller.banner = banner;
        controller.sun = w.FindComponent<DirectionalLight>();
        var ribbon = new Color(0.1f, 0.11f, 0.2f, 0.9f);

        var spot = rect(w, "MilestoneSpot", hud, TopCenter, new Vector2(400, 64), new Vector2(0, 116));
        layout?.place(spot.GetComponent<RectTransform>()!, new Vector2(400, 64), new Vector2(0, 372));
        layout?.placeCompact(spot.GetComponent<RectTransform>()!, portrait: false, new Vector2(400, 64), new Vector2(-24, 112), anchor: TopRight);
        var callout = rect(w, "MilestoneCallout", spot.Transform, Center, new Vector2(400, 64), Vector2.Zero, Center);
        panel(callout, ribbon, 32, blocksInput: false);
        controller.milestoneText = label(stretch(w, "Text", callout.Transform), "", 38, Gold, bold: true);
        controller.milestoneCallout = callout.GetComponent<RectTransform>();

        var badge = rect(w, "StreakBadge", hud, TopLeft, new Vector2(200, 40), new Vector2(24, 190));
        // In portrait beside the level, under the goals.
        layout?.place(badge.GetComponent<RectTransform>()!, new Vector2(200, 40), new Vector2(236, 272));
        // Compact and wide: under the goals' column (three at most), the top row being the level's and the coins'.
        layout?.placeCompact(badge.GetComponent<RectTransform>()!, portrait: false, new Vector2(180, 40), new Vector2(24, 376));
        panel(badge, GameplayScene.Shade, 20, blocksInput: false);
        controller.streakCount = label(stretch(w, "Text", badge.Transform), "", 26, GameplayScene.Cream, bold: true);
        controller.streakBadge = badge;

        var streakSpot = rect(w, "StreakSpot", hud, TopLeft, new Vector2(460, 60), new Vector2(36, 240));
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
        flash.PreserveAspect = false;
        controller.flash = flash;

        // Where the eye is after a strike: under the knife, above the bottom row of the interface.
        var cue = rect(w, "StunCue", hud, BottomCenter, new Vector2(560, 84), new Vector2(0, -178));
        panel(cue, new Color(0.1f, 0.11f, 0.2f, 0.85f), 42, blocksInput: false);
        var icon = rect(w, "Bolt", cue.Transform, new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(42, 0), Center);
        image(icon, a.boltIcon);
        controller.stunIcon = icon.GetComponent<RectTransform>();
        controller.stunText = label(rect(w, "Text", cue.Transform, new Vector2(0, 0.5f), new Vector2(470, 60), new Vector2(82, 0), new Vector2(0, 0.5f)),
            ImpactFeedback.HeldText, 34, Gold, TextAlign.Left, bold: true);
        var layout = w.FindComponent<PortraitLayout>();
        layout?.place(cue.GetComponent<RectTransform>()!, new Vector2(560, 84), new Vector2(0, -260));
        // Compact and tall: narrower, its line on two rows if it must.
        layout?.placeCompact(cue.GetComponent<RectTransform>()!, portrait: true, new Vector2(480, 100), new Vector2(0, -260));
        layout?.placeCompact(controller.stunText.SceneObject.GetComponent<RectTransform>()!, portrait: true, new Vector2(380, 92), new Vector2(82, 0), wrap: true, fontSize: 32);
        controller.stunCue = cue;
    }

    private static void buildSpeed(World w, GameplayManager gm)
    {
        var controller = w.CreateObject("SpeedFeedback").AddComponent<SpeedFeedback>();
        var gauge = gm.speedFill?.SceneObject.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (gauge != null)
        {
            // Pulses grow round the middle of the ring.
            var pivotShift = (new Vector2(0.5f, 0.5f) - gauge.Pivot) * gauge.Size;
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
        foreach (var name in new[] { "PauseButton", "LevelBadge", "StreakBadge", "StreakCallout", "Targets", "MilestoneCallout", "GoalBanner", "FinishCue", "Coins", "SpeedGauge", "StunCue", "HoldHint" })
            if (w.Find(name)?.GetComponent<RectTransform>() is { } r) panels.Add(r);
        speed.keepClear = panels.ToArray();
    }

    // ---- the game-over popup -----------------------------------------------------------------

    /// <summary>Where the coin balance sits in a compact wide layout: the popups keep left of it.</summary>
    private const float CoinsReach = 24 + 230 + 16;
    /// <summary>The tallest a popup may be in a compact wide layout: the fewest units it has, less the margins it keeps.</summary>
    private const float CompactHeight = 444;

    private static GameOverFeedback? buildGameOverPopup(World w, GameplayManager gm, SceneAssets a, Transform canvas)
    {
        var popup = gm.gameoverPopup;
        if (popup == null || popup.Transform.ChildCount == 0) return null;
        var box = popup.Transform.GetChild(0);
        var feedback = w.CreateObject("GameOverFeedback").AddComponent<GameOverFeedback>();
        feedback.popup = popup;
        var layout = w.FindComponent<PortraitLayout>();

        // Room for the stars and the coins: the stars line and the outcome move down below the slots.
        setRect(box, new Vector2(680, 560), null);
        var boxRect = box.SceneObject.GetComponent<RectTransform>();
        if (boxRect != null) boxRect.FitWithin = true;
        // A larger interface lays the popup out compactly rather than shrinking it: in a wide window, left of the
        // coin balance, which stays in view for the coins to land on; in a tall one, under it.
        compact(layout, box, new Vector2(570, CompactHeight), new Vector2(-CoinsReach / 2, 0), new Vector2(480, 620), new Vector2(0, 50));
        Transform? titleGroup = null;
        if (box.ChildCount > 2)
        {
            titleGroup = box.GetChild(0);
            setRect(box.GetChild(1), null, new Vector2(0, 228));
            box.GetChild(1).SceneObject.GetComponent<Label>()!.FontSize = 32;
            setRect(box.GetChild(2), null, new Vector2(0, 268));
            foreach (var outcome in box.GetChild(2).Children)
                if (outcome.SceneObject.GetComponent<Label>() is { } l) l.FontSize = 28;
            compact(layout, titleGroup, new Vector2(540, 66), new Vector2(0, 10), new Vector2(450, 64), new Vector2(0, 14));
            if (titleGroup.ChildCount > 0 && layout != null)
            {
                var title = titleGroup.GetChild(0).SceneObject.GetComponent<RectTransform>()!;
                layout.placeCompact(title, portrait: false, title.Size, title.Offset, fontSize: 56);
                layout.placeCompact(title, portrait: true, title.Size, title.Offset, fontSize: 48);
            }
            compact(layout, box.GetChild(1), new Vector2(540, 38), new Vector2(0, 176), new Vector2(450, 40), new Vector2(0, 196));
            compact(layout, box.GetChild(2), new Vector2(540, 34), new Vector2(0, 212), new Vector2(450, 36), new Vector2(0, 238));
        }

        var row = rect(w, "StarRow", box, TopCenter, new Vector2(380, 110), new Vector2(0, 112));
        compact(layout, row.Transform, new Vector2(380, 110), new Vector2(0, 70), new Vector2(380, 110), new Vector2(0, 80));
        var fills = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            float size = i == 1 ? 108 : 86;
            var offset = new Vector2(-120 + 120 * i, i == 1 ? 52 : 62);
            image(rect(w, "PopupStarSlot" + i, row.Transform, TopCenter, new Vector2(size, size), offset, Center), a.starSlotIcon);
            fills[i] = image(rect(w, "PopupStar" + i, row.Transform, TopCenter, new Vector2(size, size), offset, Center), a.starIcon);
        }
        feedback.starFills = fills;

        var coins = rect(w, "CoinRow", box, TopCenter, new Vector2(250, 70), new Vector2(0, 330));
        compact(layout, coins.Transform, new Vector2(250, 70), new Vector2(0, 250), new Vector2(250, 70), new Vector2(0, 282));
        panel(coins, Shade, 35, blocksInput: false);
        var icon = rect(w, "Icon", coins.Transform, new Vector2(0, 0.5f), new Vector2(58, 58), new Vector2(12, 0), new Vector2(0, 0.5f));
        image(icon, a.coinIcon);
        feedback.coinRowIcon = icon.GetComponent<RectTransform>();
        feedback.earnedText = label(rect(w, "Earned", coins.Transform, new Vector2(0, 0.5f), new Vector2(160, 64), new Vector2(82, 0), new Vector2(0, 0.5f)),
            "+0", 50, Gold, TextAlign.Left, bold: true);
        coins.SetActive(false);
        feedback.coinRow = coins;

        // The buttons share a row at the bottom: one stands in its middle, a pair fills it end to end. In a tall
        // compact layout the pair stands one above the other.
        var buttons = rect(w, "PopupButtons", box, BottomCenter, new Vector2(630, 90), new Vector2(0, -36));
        compact(layout, buttons.Transform, new Vector2(540, 90), new Vector2(0, -16), new Vector2(300, 196), new Vector2(0, -24));
        feedback.buttonRow = buttons.GetComponent<RectTransform>();
        var cont = w.Find("ContinueButton")?.GetComponent<Button>();
        feedback.continueButton = cont;
        if (cont != null)
        {
            cont.Transform.SetParent(buttons.Transform, worldPositionStays: false);
            cont.SceneObject.AddComponent<FocusFirst>().priority = 1;
        }
        var again = button(w, "TryAgainButton", buttons.Transform, Center, new Vector2(300, 90), Vector2.Zero, "TRY AGAIN", GameplayScene.Good, Color.White, 44);
        again.AddPersistentListener(PlayAgain.reloadAndPlay);
        again.SceneObject.AddComponent<FocusFirst>().priority = 2;
        again.SceneObject.SetActive(false);
        feedback.tryAgainButton = again;
        return feedback;
    }

    private static Transform? child(Transform parent, string name)
    {
        foreach (var c in parent.Children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>Compact placements of <paramref name="t"/>: one for wide windows, one for tall ones.</summary>
    private static void compact(PortraitLayout? layout, Transform t, Vector2 wideSize, Vector2 wideOffset, Vector2 tallSize, Vector2 tallOffset)
    {
        var rt = t.SceneObject.GetComponent<RectTransform>();
        if (layout == null || rt == null) return;
        layout.placeCompact(rt, portrait: false, wideSize, wideOffset);
        layout.placeCompact(rt, portrait: true, tallSize, tallOffset);
    }

    private static void buildFlyers(World w, GameplayManager gm, SceneAssets a, Transform canvas, GameOverFeedback? feedback)
    {
        if (feedback == null) return;
        // Over everything, the balance included, so the coins are seen landing on it.
        var layer = stretch(w, "CoinFlight", canvas);
        var flyers = new Image[GameOverFeedback.MaxFlyingCoins];
        for (int i = 0; i < flyers.Length; i++)
        {
            flyers[i] = image(rect(w, "FlyingCoin" + i, layer.Transform, TopLeft, new Vector2(58, 58), Vector2.Zero, Center), a.coinIcon);
            flyers[i].SceneObject.SetActive(false);
        }
        feedback.flyLayer = layer.GetComponent<RectTransform>();
        feedback.flyers = flyers;
        feedback.balanceText = gm.coinsText;
        var coinIcon = gm.coinsParent != null && gm.coinsParent.Transform.ChildCount > 0 ? gm.coinsParent.Transform.GetChild(0) : null;
        feedback.balanceIcon = coinIcon?.SceneObject.GetComponent<RectTransform>();
    }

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
        // A pause dims everything behind it, the coin balance too; the settings it opens come up over it.
        var canvas = pausePanel.Transform.Parent;
        foreach (var front in new[] { pausePanel, settings.panel })
        {
            if (front == null || canvas == null) continue;
            front.Transform.SetParent(null, worldPositionStays: false);
            front.Transform.SetParent(canvas, worldPositionStays: false);
        }
        var layout = w.FindComponent<PortraitLayout>();
        var box = pausePanel.Transform.GetChild(0);
        setRect(box, new Vector2(560, 680), null);
        // Compact: wide, the four choices two by two; tall, one above the other as at full size.
        compact(layout, box, new Vector2(820, CompactHeight), Vector2.Zero, new Vector2(480, 720), Vector2.Zero);
        if (child(box, "Title") is { } title)
        {
            setRect(title, new Vector2(480, 84), new Vector2(0, 18));
            compact(layout, title, new Vector2(480, 72), new Vector2(0, 10), new Vector2(440, 80), new Vector2(0, 16));
        }
        var home = button(w, "MainMenuButton", box, TopCenter, new Vector2(320, 84), Vector2.Zero, "MAIN MENU", Muted, Color.White, 42);
        home.AddPersistentListener(pause.mainMenu);
        var open = button(w, "PauseSettingsButton", box, TopCenter, new Vector2(320, 84), Vector2.Zero, "SETTINGS", Muted, Color.White, 42);
        open.AddPersistentListener(settings.open);
        string[] order = { "ResumeButton", "RestartButton", "MainMenuButton", "PauseSettingsButton" };
        for (int i = 0; i < order.Length; i++)
        {
            if (w.Find(order[i]) is not { } b) continue;
            setRect(b.Transform, new Vector2(320, 80), new Vector2(0, 108 + 92 * i));
            compact(layout, b.Transform, new Vector2(340, 80), new Vector2(i % 2 == 0 ? -180 : 180, 94 + 92 * (i / 2)),
                new Vector2(320, 80), new Vector2(0, 106 + 92 * i));
        }
        w.Find("ResumeButton")?.AddComponent<FocusFirst>();

        // What every control does, with the keys as bound.
        var reminder = rect(w, "ControlsReminder", box, TopCenter, new Vector2(500, 190), new Vector2(0, 478));
        var text = label(reminder, "", 26, SettingsScene.Note, TextAlign.Left);
        text.Wrap = true;
        text.VerticalCenter = false;
        compact(layout, reminder.Transform, new Vector2(760, 154), new Vector2(0, 282), new Vector2(440, 236), new Vector2(0, 476));
        var hints = w.FindComponent<ControlHints>();
        if (hints != null) hints.controlsReminder = text;
    }

    // ---- keys and gamepads ---------------------------------------------------------------------

    private static void buildFocus(World w, SceneAssets a, Transform canvas, SceneObject? settings, SceneObject? pausePanel, GameOverFeedback? gameOver, SceneObject mainMenu)
    {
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

        // Two tones, so it shows on every background: a dark frame hugging the button, and a gold one inside it
        // with dark on both sides. Four sides and four rounded corners each.
        var ring = stretch(w, "FocusRing", canvas, -RingShade);
        frame(w, ring.Transform, "Shade", 0, RingShade, RingShade + RingRadius, a.focusRingShadeCorners, RingShadeColor);
        var light = frame(w, ring.Transform, "Light", RingShade - RingLightOut, RingLight, RingLightOut + RingRadius, a.focusRingCorners, Gold);
        ring.SetActive(false);

        var focus = w.CreateObject("MenuFocus").AddComponent<MenuFocus>();
        focus.scopes = scopes.ToArray();
        focus.ring = ring;
        focus.ringLight = light;
    }

    // The ring's bands in canvas units out from the button's edge: dark from 11 to 0, gold from 9 to 3.
    private const float RingShade = 11, RingLightOut = 9, RingLight = 6, RingRadius = 18;
    private static readonly Color RingShadeColor = Color.Hex("#14162a");

    /// <summary>A frame of <paramref name="thickness"/> inset <paramref name="inset"/> into <paramref name="parent"/>, with rounded corners of <paramref name="radius"/>.</summary>
    private static SceneObject frame(World w, Transform parent, string name, float inset, float thickness, float radius, IReadOnlyList<Sprite> corners, Color color)
    {
        var o = stretch(w, name, parent, inset);
        float t = thickness, r = radius;
        bar(w, o.Transform, "Top", Vector2.Zero, new Vector2(1, 0), new Vector2(-2 * r, t), new Vector2(0.5f, 0), color);
        bar(w, o.Transform, "Bottom", new Vector2(0, 1), Vector2.One, new Vector2(-2 * r, t), new Vector2(0.5f, 1), color);
        bar(w, o.Transform, "Left", Vector2.Zero, new Vector2(0, 1), new Vector2(t, -2 * r), new Vector2(0, 0.5f), color);
        bar(w, o.Transform, "Right", new Vector2(1, 0), Vector2.One, new Vector2(t, -2 * r), new Vector2(1, 0.5f), color);
        Vector2[] at = { TopLeft, TopRight, BottomLeft, BottomRight };
        for (int i = 0; i < at.Length && i < corners.Count; i++)
            image(rect(w, "Corner" + i, o.Transform, at[i], new Vector2(r, r), Vector2.Zero), corners[i], color).PreserveAspect = false;
        return o;
    }

    private static void bar(World w, Transform ring, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 pivot, Color color)
    {
        var o = w.CreateObject(name, ring);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Size = size;
        rt.Pivot = pivot;
        panel(o, color, 0, blocksInput: false);
    }
}
