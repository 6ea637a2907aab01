using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Engine.UI;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.Tests.gameplay;

/// <summary>The gameplay scene running headless, driven as a player would: through fingers and buttons.</summary>
internal sealed class PlayFixture : WorldFixture
{
    /// <param name="wrap">Puts something between the world and the store, as a host's own preferences might.</param>
    public PlayFixture(PreferenceStore? store = null, int seed = 1, Action<World>? beforeLoad = null, IOutputSink? output = null,
        Func<PreferenceStore, IPreferences>? wrap = null)
        : this(store ??= new PreferenceStore(SaveKeys.storeOptions()), wrap?.Invoke(store) ?? store, seed, output, beforeLoad)
    {
    }

    private PlayFixture(PreferenceStore store, IPreferences prefs, int seed, IOutputSink? output, Action<World>? beforeLoad)
        : base(new WorldOptions { Preferences = prefs, Seed = seed, Output = output })
    {
        Store = store;
        GameScenes.registerAll(World);
        beforeLoad?.Invoke(World);
        World.LoadScene(GameScenes.Gameplay);
        World.Step();
    }

    public PreferenceStore Store { get; }
    public GameplayManager Game => GameplayManager.instance!;
    public KnifeManager Knife => Game.knifeManager!;
    public long Frame => World.Clock.FrameCount;

    public string Text(string key) => Store.TextEntries.TryGetValue(key, out var t) ? t : "<absent>";

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Step();
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s * 60));

    /// <summary>Runs frames until the condition holds; false when it never did.</summary>
    public bool Until(Func<bool> condition, int maxFrames = 20000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Step();
        }
        return condition();
    }

    /// <summary>A point of the 3D view that no widget covers.</summary>
    public static readonly Vector3 OpenSpot = new(640, 400, 0);

    public void Hold() => World.Touch.Press(0, OpenSpot);
    public void Release() => World.Touch.Release(0, OpenSpot);

    /// <summary>The Space key: a finger that is never over a widget.</summary>
    public void HoldKey() => World.Touch.Press(1, OpenSpot, ignoresWidgets: true);
    public void ReleaseKey() => World.Touch.Release(1, OpenSpot);

    /// <summary>Stops the belt once the approach is over, so nothing else reaches the knife.</summary>
    public void StillBelt()
    {
        Until(() => Game.vegetablesSpeed == Game.normalVegetablesSpeed, 300);
        Game.vegetablesSpeed = 0;
    }

    public void Tap(string widgetName)
    {
        var target = World.Find(widgetName) ?? throw new InvalidOperationException($"No widget named {widgetName}.");
        var rt = target.GetComponent<RectTransform>()!;
        var c = rt.ScreenRect.Center;
        var p = new Vector3(c.X, c.Y, 0);
        World.Touch.Press(0, p);
        World.Touch.Release(0, p);
        World.Step();
    }

    /// <summary>Taps a widget inside a scroll view, scrolling it into sight first as a player would.</summary>
    public void TapScrolled(string widgetName)
    {
        var target = World.Find(widgetName) ?? throw new InvalidOperationException($"No widget named {widgetName}.");
        Assert.True(target.ActiveInHierarchy, $"{widgetName} is not shown");
        var rt = target.GetComponent<RectTransform>()!;
        for (var t = rt.Transform.Parent; t != null; t = t.Parent)
        {
            var scroll = t.SceneObject.GetComponent<ScrollView>();
            if (scroll == null) continue;
            var view = scroll.ViewRect;
            var r = rt.ScreenRect;
            if (r.Y < view.Y) scroll.ScrollByPixels(new System.Numerics.Vector2(0, r.Y - view.Y));
            else if (r.Bottom > view.Bottom) scroll.ScrollByPixels(new System.Numerics.Vector2(0, r.Bottom - view.Bottom));
            World.Ui.Layout();
            break;
        }
        Tap(widgetName);
    }

    public void StartGame() => Tap("PlayButton");

    public int Slices()
    {
        int n = 0;
        foreach (var (_, v) in Game.slicesCount) n += v;
        return n;
    }
}
