/*
 * Drives a whole game world from a fake keyboard to check that the chop key can be moved to
 * another key. Run builds a world over a given preference store and plays the host: each Frame
 * reads the keys, queues input for the coming frame and steps the world. One test binds K through
 * the settings buttons and opens a second Run on the same save folder; the other records a session
 * and replays it into a world with default keys. The game is reached through the static
 * GameplayManager.instance, so the tests finish with one Run before they turn to the next.
 */
using System.Numerics;
using ChopBelt.Desktop.Input;
using ChopBelt.Desktop.Runtime;
using ChopBelt.Desktop.Tests.Faults;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Engine.UI;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.scene;
using ChopBelt.Game.screens;

namespace ChopBelt.Desktop.Tests.Input;

/// <summary>A key bound on the Controls page, from the keyboard through the host's mapping into the game, across a restart and a replay.</summary>
public sealed class RemappedKeyTests
{
    private sealed class Run
    {
        public readonly World World;
        public readonly FakeKeyboard Keyboard = new();
        private readonly KeyPresses _keys;
        private readonly KeyboardInput _input;

        public Run(IPreferences prefs, int seed = 4)
        {
            World = new World(new WorldOptions { Preferences = prefs, Seed = seed });
            GameScenes.registerAll(World);
            World.LoadScene(GameScenes.Gameplay);
            World.Step();
            _keys = new KeyPresses(Keyboard);
            _input = new KeyboardInput(_keys);
        }

        /// <summary>One host frame: the keyboard read into the queue, then the step.</summary>
        public void Frame(int n = 1)
        {
            for (int i = 0; i < n; i++)
            {
                _keys.Read();
                // Events are stamped one past the current frame count, because the step that takes
                // them comes on the next line.
                _input.Poll(World.Clock.FrameCount + 1, World.Bindings, new Vector2(640, 400), World.Input);
                World.Step();
                // The fake keyboard moves on only after the step, so a Down or Up made before
                // calling Frame is what the first Read meets.
                Keyboard.NextFrame();
            }
        }

        /// <summary>
        /// Calls the button's component directly, without a pointer or hit test, then runs one
        /// frame so that the game can react. An unknown name fails on the null.
        /// </summary>
        public void Click(string name)
        {
            World.Find(name)!.GetComponent<Button>()!.Click();
            Frame();
        }

        /// <summary>
        /// Read through the static manager, so it tells of the current game and not necessarily of
        /// this Run's own world.
        /// </summary>
        public bool Chopping => GameplayManager.instance!.knifeManager!.m_IsCutting;
    }

    [Fact]
    public void A_chop_key_bound_on_the_controls_page_chops_and_space_no_longer_does_across_a_restart()
    {
        using var dir = new TempDir();
        var log = new Log();
        using var said = log.Capture();
        {
            // This store and its world stay inside the block; the second session gets only what
            // Flush has put in the folder.
            var prefs = PreferenceStore.Open(dir.Path, log, SaveKeys.storeOptions());
            var run = new Run(prefs);
            run.Click("SettingsButton");
            run.Click("ControlsTab");
            run.Click("FingerKeyButton");
            run.Keyboard.Down('K');
            run.Frame();
            run.Keyboard.Up('K');
            run.Frame();
            Assert.Equal('K', run.World.Bindings[BoundInput.FingerKey]);
            Assert.Equal("Chop is now K.", run.World.Find("ControlsPageStatus")!.GetComponent<Label>()!.Text);
            // The key that was bound did not chop on its way in.
            Assert.False(run.Chopping);
            Assert.True(prefs.Flush());
        }

        var again = new Run(PreferenceStore.Open(dir.Path, log, SaveKeys.storeOptions()));
        Assert.Empty(said.Messages(LogLevel.Warning));
        GameplayManager.instance!.startGame();
        again.Frame(2);
        // Space is held for three frames and let go again before K is touched, so a chop seen
        // later can only come from K.
        again.Keyboard.Down(KeyCodes.Space);
        again.Frame(3);
        Assert.False(again.Chopping, "Space still chops");
        again.Keyboard.Up(KeyCodes.Space);
        again.Frame();
        again.Keyboard.Down('K');
        again.Frame(3);
        Assert.True(again.Chopping, "K does not chop");
        again.Keyboard.Up('K');
        again.Frame();
        Assert.False(again.Chopping);
    }

    [Fact]
    public void A_run_played_with_a_moved_key_replays_the_same_from_a_save_with_the_keys_of_old()
    {
        var file = Path.Combine(Path.GetTempPath(), $"chopbelt-keys-{Guid.NewGuid():N}.rec");
        try
        {
            var moved = new PreferenceStore(SaveKeys.storeOptions());
            // Written straight into the store under the setting's key, without going through the
            // Controls page.
            moved.SetInt(GameSettings.keyChop.key, 'K');
            // Both runs use the default seed 4, without which the two snapshots could not agree.
            var live = new Run(moved);
            var liveOutput = new List<string>();
            string[] snapshot;
            using (var session = PlaySession.Open(file, null, 4, null, out _)!)
            {
                var loop = session.Start(live.World);
                GameplayManager.instance!.startGame();
                for (int i = 0; i < 400; i++)
                {
                    // K goes down at i = 10, 100, 190, 280 and 370 and up at 70, 160, 250 and 340.
                    // Each full hold lasts 60 frames, and the last one is still on when the loop
                    // ends, so the snapshot is taken with the key held.
                    if (i % 90 == 10) live.Keyboard.Down('K');
                    if (i % 90 == 70) live.Keyboard.Up('K');
                    live.Frame();
                }
                snapshot = state(live.World);
                Assert.True(GameplayManager.instance!.slicesCount.Values.Sum() > 0, "K chopped nothing");
            }
            // Loaded only after the using block has disposed the recording session.
            var recorded = InputReplayer.Load(file);
            Assert.Contains(recorded.ReadAll(), e => e.Kind == InputKind.Press && e.Finger == FingerIds.Key);

            // From a save whose chop key is Space, the recording plays the same: it holds what the key did, not the key.
            var replayed = new Run(new PreferenceStore(SaveKeys.storeOptions()));
            // The live world's screen size is fed in before play starts, so that both worlds work
            // with the same screen.
            replayed.World.Input.Feed(InputEvent.Resize(0, (int)live.World.Ui.ScreenWidth, (int)live.World.Ui.ScreenHeight));
            GameplayManager.instance!.startGame();
            using (var session = PlaySession.Open(null, recorded, 4, null, out _)!)
            {
                var loop = session.Start(replayed.World);
                while (!loop.Done) loop.Step();
            }
            Assert.Equal(snapshot, state(replayed.World));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Drawing a number moves the world's random generator on, so call this once per world, after
    /// its last step. The number agrees only if both worlds have drawn equally often from the same
    /// seed. The manager must be the one that belongs to the given world.
    /// </summary>
    private static string[] state(World w)
    {
        var gm = GameplayManager.instance!;
        return [$"frame {w.Clock.FrameCount}", $"slices {string.Join(",", gm.slicesCount.Values)}", $"strikes {gm.cutBoardStrikesCount}",
            $"cutting {gm.knifeManager!.m_IsCutting}", $"random {w.Random.NextUInt()}"];
    }
}
