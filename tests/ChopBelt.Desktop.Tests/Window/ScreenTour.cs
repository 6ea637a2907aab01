using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using Quaternion = System.Numerics.Quaternion;

namespace ChopBelt.Desktop.Tests.Window;

/// <summary>
/// Walks a game in a window through every screen a player meets (the menu, each settings page, the collections,
/// play with its hint, cues and banners, the pause, the unlock card, both game-over popups) and names each with the
/// labels it shows.
/// </summary>
internal static class ScreenTour
{
    public readonly record struct Stop(string Screen, IReadOnlyList<Label> Labels);

    /// <summary>A save with a knife unlocked and new, another in use, coins to spend on neither: every mark and state shows.</summary>
    public static Engine.Storage.PreferenceStore Save(int interfaceSize)
    {
        var save = new Engine.Storage.PreferenceStore(Game.foundation.SaveKeys.storeOptions());
        save.SetInt(Game.screens.GameSettings.interfaceSize.key, interfaceSize);
        save.SetText("kl_1", "false");
        save.SetText("kte_0", "2");
        save.SetText("kis_0", "false");
        save.SetText("kl_2", "false");
        save.SetText("kn", "2");
        save.SetText("c", "120.0");
        return save;
    }

    public static IEnumerable<Stop> Walk(GameWindow w)
    {
        w.Seconds(1.2f);
        yield return At("main menu", w, "MainMenu", "Coins");

        w.Click("SettingsButton");
        foreach (var tab in new[] { "GeneralTab", "AccessibilityTab", "ControlsTab" })
        {
            w.Click(tab);
            foreach (var end in new[] { 1f, 0f })
            {
                foreach (var scroll in Under<ScrollView>(w, "SettingsPanel")) scroll.NormalizedPosition = new Vector2(0, end);
                w.Steps(1);
                yield return At($"settings, {tab}, {(end == 1 ? "top" : "end")}", w, "SettingsPanel");
            }
        }
        // A control waiting for its new key.
        w.Click(Game.screens.ControlsPage.objectName(Engine.Input.BoundInput.FingerKey));
        w.Steps(1);
        yield return At("settings, a control listening", w, "SettingsPanel");
        w.Named("Settings").GetComponent<Game.screens.ControlsPage>()!.stopListening();
        w.Click("SettingsDoneButton");

        foreach (var (button, root, close) in new[] { ("KnivesButton", "KnifeScreen", "KnifeScreenCloseButton"), ("ItemsButton", "ItemScreen", "ItemScreenCloseButton") })
        {
            w.Click(button);
            w.Steps(2);
            yield return At(root, w, root, "Coins");
            w.Click(close);
        }

        w.Click("PlayButton");
        w.Seconds(1.5f);
        yield return At("play, first level's hint", w, "Gameplay", "Coins");

        StillBelt(w);
        var board = Bring(w, SharedContent.instance!.prefab_StrikeBoard!, hold: true);
        w.Seconds(0.3f);
        yield return At("play, stunned", w, "Gameplay", "Coins");
        w.World.Touch.Release(1, Open);
        w.World.Destroy(board);
        w.Seconds(1.2f);

        w.Click("PauseButton");
        yield return At("pause", w, "PausePanel");
        w.Click("ResumeButton");

        // A quarter of the goal, cut in a streak: the milestone's word and the streak's count and call.
        for (int i = 0; i < 13; i++) w.Game.cutSlice(Vegetable.Carrot);
        w.Seconds(0.3f);
        yield return At("play, a milestone and a streak", w, "Gameplay", "Coins");

        // The goal met: the banner, then the finish's cue.
        for (int i = 0; i < 200 && !w.Game.isTargetAchieved; i++) w.Game.cutSlice(Vegetable.Carrot);
        w.Seconds(0.6f);
        yield return At("play, goal complete", w, "Gameplay", "Coins");
        w.Seconds(2.2f);
        yield return At("play, the finish comes", w, "Gameplay", "Coins");

        var carpet = w.World.Instantiate(SharedContent.instance!.prefab_Carpet!, new Vector3(0.3f, 0, 0), Quaternion.Identity);
        w.Steps(1);
        carpet.Transform.LocalPosition = Vector3.Zero;
        w.Until(() => w.Named("GameOverPopup").ActiveInHierarchy, 600);
        w.Seconds(0.5f);
        yield return At("game over, won, counting", w, "GameOverPopup", "Coins");
        w.Seconds(2.5f);
        yield return At("game over, won", w, "GameOverPopup", "Coins");

        w.Click("ContinueButton");
        w.Steps(2);
        w.Game.showUnlockPopup("GameController unlocked");
        w.Seconds(0.6f);
        yield return At("unlock card", w, "UnlockPopup");
        w.Seconds(2f);
        w.Click("PlayButton");
        w.Seconds(1f);
        StillBelt(w);
        Bring(w, SharedContent.instance!.prefab_Spikes!, hold: true);
        w.World.Touch.Release(1, Open);
        w.Until(() => w.Named("GameOverPopup").ActiveInHierarchy, 600);
        w.Seconds(0.5f);
        yield return At("game over, lost", w, "GameOverPopup", "Coins");
    }

    private static readonly Vector3 Open = new(640, 400, 0);

    /// <summary>Stops the belt once its approach is over, so only what the tour brings reaches the knife.</summary>
    public static void StillBelt(GameWindow w)
    {
        w.Until(() => w.Game.vegetablesSpeed == w.Game.normalVegetablesSpeed, 300);
        w.Game.vegetablesSpeed = 0;
    }

    /// <summary>Brings a hazard into the knife, the chop key held as it arrives when <paramref name="hold"/>.</summary>
    public static SceneObject Bring(GameWindow w, SceneObject template, bool hold)
    {
        var o = w.World.Instantiate(template, new Vector3(0.6f, 0, 0), Quaternion.Identity);
        w.Steps(1);
        if (hold) w.World.Touch.Press(1, Open, ignoresWidgets: true);
        w.Steps(2);
        o.Transform.LocalPosition = Vector3.Zero;
        w.Steps(1);
        return o;
    }

    /// <summary>Every label shown under the named roots: active, with text, and not clipped away.</summary>
    public static Stop At(string screen, GameWindow w, params string[] roots)
    {
        w.World.Ui.Layout();
        var labels = new List<Label>();
        foreach (var root in roots)
            foreach (var l in Under<Label>(w, root))
            {
                var rt = l.SceneObject.GetComponent<RectTransform>()!;
                if (!l.SceneObject.ActiveInHierarchy || l.Text.Length == 0 || l.Color.A <= 0) continue;
                if (rt.ClipRect.Intersect(rt.ScreenRect).Height <= 0) continue;
                labels.Add(l);
            }
        return new Stop(screen, labels);
    }

    private static List<T> Under<T>(GameWindow w, string root) where T : Component
    {
        var list = new List<T>();
        w.Named(root).GetComponentsInChildren(list);
        return list;
    }

    /// <summary>Gives the scene theme <paramref name="i"/> of the game's themes, as the controller does at its start.</summary>
    public static void Theme(GameWindow w, int i)
    {
        var theme = w.Game.envirnmentColors[i];
        w.World.Render.FogColor = theme.top;
        foreach (var (o, c) in new[] { (w.Game.gradiantOverlayTop, theme.top), (w.Game.gradiantOverlayBottom, theme.bottom) })
            if (o?.GetComponent<SpriteRenderer>() is { } r) r.Color = c;
        if (w.Game.decorationImage != null) w.Game.decorationImage.Color = theme.top;
    }
}
