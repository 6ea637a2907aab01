using System.Numerics;
using ChopBelt.Desktop.Runtime;
using ChopBelt.Desktop.Tests.Faults;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.scene;
using ChopBelt.Game.screens;

namespace ChopBelt.Desktop.Tests.Input;

/// <summary>
/// Each assist wins level 2 for a player it helps, and the recording of that run replays to the same line on a
/// save that does not have the assist on: the recording holds the assists it was played with. Without them (a
/// recording as one made before assists) the same input plays otherwise.
/// </summary>
public sealed class AssistReplayTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _out;

    public AssistReplayTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    private const int Seed = 3;
    private static readonly Vector2 Open = new(640, 400);

    private static GameProcess Run(params string[] args)
    {
        var game = GameProcess.Start(args);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not finish in time\n" + game.Describe());
        return game;
    }

    /// <summary>A save that has won level 1 with the built-in player: level 2 is next, and its pineapple unlocked.</summary>
    private static string levelTwo(TempDir dir)
    {
        var path = Path.Combine(dir.Path, "level2");
        using var game = Run("--headless", "--autoplay", "--seed", "3", "--frames", "1800", "--data-dir", path);
        Assert.True(game.ExitCode == 0, game.Describe());
        Assert.StartsWith("game over: level=0 status=Won", Assert.Single(game.Output));
        return path;
    }

    private static string copyOf(string save, string to, params (Setting setting, int value)[] settings)
    {
        Directory.CreateDirectory(to);
        File.Copy(Path.Combine(save, "prefs.json"), Path.Combine(to, "prefs.json"));
        var log = new Log();
        var store = PreferenceStore.Open(to, log, SaveKeys.storeOptions());
        foreach (var (s, v) in settings) store.SetInt(s.key, v);
        Assert.True(store.Flush());
        return to;
    }

    public static TheoryData<string, int, bool> Helped => new()
    {
        // Holding the chop all level: the knife lifts itself for each board, and all three stars are kept.
        { GameSettings.autoStop.key, 1, false },
        // Toggle chop with a tremor: every press comes twice, and the cool-down takes the second for what it is.
        { GameSettings.inputCooldown.key, 350, true },
        // Practice: nothing at stake, the level played through.
        { GameSettings.practice.key, 1, false },
    };

    [Theory]
    [MemberData(nameof(Helped))]
    public void An_assist_wins_level_2_and_its_recording_replays_the_same_on_a_save_without_it(string key, int value, bool toggle)
    {
        using var dir = new TempDir();
        var base2 = levelTwo(dir);
        var assist = GameSettings.all.Single(s => s.key == key);
        var chop = (GameSettings.chopMode, toggle ? 1 : 0);
        var assisted = copyOf(base2, Path.Combine(dir.Path, "assisted"), chop, (assist, value));
        var rec = Path.Combine(dir.Path, "run.rec");
        string line = record(assisted, rec, toggle);
        Assert.Matches(key == GameSettings.practice.key ? "^practice over: level=1 status=Won " : "^game over: level=1 status=Won ", line);
        if (key == GameSettings.autoStop.key) Assert.Contains(" stars=3 ", line);
        Assert.Contains($"assist {key} {value}", File.ReadAllLines(rec));

        // The same save but for the assist: the recording puts it back for its run, and plays to the same line.
        var plain = copyOf(base2, Path.Combine(dir.Path, "plain"), chop);
        string[] again;
        using (var replayed = Run("--headless", "--replay", rec, "--data-dir", plain))
        {
            Assert.True(replayed.ExitCode == 0, replayed.Describe());
            again = replayed.Output.ToArray();
        }
        Assert.Equal([line], again);

        // Without its assist lines (as a recording made before assists), the same input plays otherwise.
        var stripped = Path.Combine(dir.Path, "stripped.rec");
        File.WriteAllLines(stripped, File.ReadAllLines(rec).Where(l => !l.StartsWith("assist ", StringComparison.Ordinal)));
        var plainAgain = copyOf(base2, Path.Combine(dir.Path, "plain-again"), chop);
        using var unassisted = Run("--headless", "--replay", stripped, "--data-dir", plainAgain);
        Assert.True(unassisted.ExitCode == 0, unassisted.Describe());
        Assert.NotEqual([line], unassisted.Output);
        var report = new[] { $"{key}={value}{(toggle ? " with toggle chop" : "")}", "  recorded:          " + line,
            "  replayed without:  " + string.Join(" | ", again), "  assist lines cut:  " + (!unassisted.Output.Any() ? "(no game ends)" : string.Join(" | ", unassisted.Output)) };
        foreach (var l in report) _out.WriteLine(l);
        Window.ReadableTextTests.Keep($"assist-{key}.txt", report);
    }

    /// <summary>A run offered the first start's choice replays with the same offer: the same taps on it, the same save after.</summary>
    [Fact]
    public void A_first_start_recorded_in_a_window_replays_with_its_choice()
    {
        using var dir = new TempDir();
        var rec = Path.Combine(dir.Path, "first.rec");
        string line = record(Path.Combine(dir.Path, "a"), rec, toggle: false, offered: true, before: (w, frame) =>
        {
            // The hazard markers on, then PLAY (the menu's submit, at step 40).
            if (frame != 20) return;
            var at = w.Find(FirstStartScene.buttonOf(GameSettings.hazardMarks))!.GetComponent<Engine.UI.RectTransform>()!.ScreenRect.Center;
            w.Touch.Press(Desktop.Input.FingerIds.Mouse, at);
            w.Touch.Release(Desktop.Input.FingerIds.Mouse, at);
        });
        Assert.Contains("first-start offered", File.ReadAllLines(rec));
        using var replayed = Run("--headless", "--replay", rec, "--data-dir", Path.Combine(dir.Path, "b"));
        Assert.True(replayed.ExitCode == 0, replayed.Describe());
        Assert.Equal([line], replayed.Output);
        var save = SaveLeft.LoadsWithoutAWord(Path.Combine(dir.Path, "b"));
        Assert.Equal(1, save.GetInt(GameSettings.hazardMarks.key, 0));
        Assert.Equal(1, save.GetInt(SaveKeys.firstStart.name, 0));
    }

    [Fact]
    public void A_recording_naming_an_assist_the_game_has_not_is_refused()
    {
        using var dir = new TempDir();
        var rec = Path.Combine(dir.Path, "bad.rec");
        File.WriteAllLines(rec, ["chopbelt-input 1", "seed 1", "assist input_cooldown 123", "10 end"]);
        using var game = Run("--headless", "--replay", rec, "--data-dir", Path.Combine(dir.Path, "d"));
        Assert.Equal(2, game.ExitCode);
        Assert.Contains(game.Errors, l => l.Contains("123 is no value of input_cooldown", StringComparison.Ordinal));
    }

    /// <summary>
    /// Plays level 2 on <paramref name="save"/> as the host does, recording to <paramref name="rec"/>: a player who
    /// holds the chop from the start (letting go and pressing again after a halt), or with toggle chop presses it on
    /// whenever the knife stands idle, each press twice, a tremor's tenth of a second apart. Gives the line printed.
    /// </summary>
    private static string record(string save, string rec, bool toggle, bool offered = false, Action<World, long>? before = null)
    {
        var log = new Log();
        var store = PreferenceStore.Open(save, log, SaveKeys.storeOptions());
        var output = new RecordingOutputSink();
        var world = new World(new WorldOptions { Log = log, Preferences = store, Seed = Seed, Output = output });
        GameState.get(world).offerFirstChoice = offered;
        GameScenes.registerAll(world);
        world.LoadScene(GameScenes.Gameplay);
        using var session = PlaySession.Open(rec, null, Seed, null, out var error) ?? throw new InvalidOperationException(error);
        var loop = session.Start(world, Assists.current(world), firstStartOffered: offered);
        int tremor = -1;
        bool held = false, wasHalted = false;
        for (int step = 0; step < 30000 && output.Lines.Count == 0; step++)
        {
            var gm = GameplayManager.instance;
            long frame = world.Clock.FrameCount;
            before?.Invoke(world, frame);
            if (gm != null && frame == 40) world.Navigation.Press(NavigationAction.Submit);
            if (gm != null && gm.isGameStarted && !gm.isGameOver && gm.vegetablesSpeed == gm.normalVegetablesSpeed)
            {
                var knife = gm.knifeManager!;
                bool halted = !knife.canCut;
                if (toggle)
                {
                    if (tremor > 0 && --tremor == 0) tap(world);
                    else if (tremor <= 0 && !halted && !knife.m_IsCutting && !gm.isHeldBack)
                    {
                        tap(world);
                        tremor = 6;
                    }
                }
                else if (!held || (wasHalted && !halted))
                {
                    // After a halt a held button does nothing: let go, and press again.
                    if (held) world.Touch.Release(Desktop.Input.FingerIds.Key, Open);
                    else
                    {
                        world.Touch.Press(Desktop.Input.FingerIds.Key, Open, ignoresWidgets: true);
                        held = true;
                    }
                    if (wasHalted && !halted) held = false;
                }
                wasHalted = halted;
            }
            loop.Step();
        }
        Assert.True(session.Finish() == null);
        Assert.True(store.Flush());
        return Assert.Single(output.Lines);
    }

    private static void tap(World w)
    {
        w.Touch.Press(Desktop.Input.FingerIds.Key, Open, ignoresWidgets: true);
        w.Touch.Release(Desktop.Input.FingerIds.Key, Open);
    }
}
