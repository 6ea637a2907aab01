using System.Runtime.CompilerServices;
using ChopBelt.Desktop.Feedback;
using ChopBelt.Desktop.Input;
using ChopBelt.Desktop.Platform;
using ChopBelt.Desktop.Runtime;
using ChopBelt.Desktop.Window;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;

namespace ChopBelt.Desktop;

/// <summary>
/// Where the host meets the game: the one file of the host that names it. It hands the host what the host needs of
/// the game (the scene builder, the save's table of keys and the window's own keys in it, the icon's art) and runs
/// either host.
/// </summary>
internal static class Program
{
    private static readonly WindowKeys WindowKeys = new(SaveKeys.windowWidth.name, SaveKeys.windowHeight.name, SaveKeys.windowX.name, SaveKeys.windowY.name);

    private static int Main(string[] args)
    {
        // Before anything asks for a culture: a Linux machine without ICU plays on without cultures.
        Cultures.FallBackWithoutIcu();
        // Before anything else is loaded or compiled: the first start only restarts.
        DiagnosticsPort.CloseByRestarting();
        WindowsConsole.AttachToParent();
        ShippedFiles.UseBundledLibraries();
        int code = Run(args);
        // A windowed program started by a double click has nobody to read its errors: they are shown once more.
        if (code != 0) WindowsConsole.ShowProblems(RunLog.Shared.Problems, RunLog.Shared.Written ? RunLog.Shared.Path : null);
        RunLog.Shared.Close();
        return code;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Run(string[] args)
    {
        StandardStreams.Guard();
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            Console.Error.WriteLine($"chopbelt: the game stopped on a fault of its own: {e.ExceptionObject}");
            WindowsConsole.ShowProblems(RunLog.Shared.Problems, RunLog.Shared.Written ? RunLog.Shared.Path : null);
        };
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"chopbelt: {error}; {CommandLine.Usage}");
            return 2;
        }
        if (options.HelpAsked)
        {
            Console.WriteLine(CommandLine.HelpText);
            return StandardStreams.OutputProblem == null ? 0 : 1;
        }
        if (options.VersionAsked)
        {
            Console.WriteLine($"chopbelt {GameVersion.Text}");
            return StandardStreams.OutputProblem == null ? 0 : 1;
        }
        if (options.AppIcon != null)
        {
            var iconLog = new Log();
            iconLog.AddSink(new ConsoleLogSink(verbose: false));
            return AppIconImages.Export(options.AppIcon, GameScenes.appIcon, iconLog);
        }

        InputReplayer? replay = null;
        if (options.Replay != null)
        {
            try { replay = InputReplayer.Load(options.Replay); }
            catch (FormatException ex)
            {
                Console.Error.WriteLine($"chopbelt: {ex.Message}");
                return 2;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"chopbelt: cannot replay {options.Replay}: {ex.Message}");
                return 2;
            }
        }
        int seed = !options.SeedGiven && replay?.Seed is int recorded ? recorded : options.Seed;

        // From here on Ctrl+C, a shutdown or a lost terminal closes the game as its window's close button does.
        using var signals = StopSignals.Listen();
        bool verbose = Environment.GetEnvironmentVariable("CHOPBELT_VERBOSE") == "1";
        var log = new Log();
        log.AddSink(new ConsoleLogSink(verbose));
        if (Cultures.WithoutIcu) log.Info("No ICU on this machine: numbers are shown in the invariant form (10,000 and 2.5).");
        var dataDir = options.DataDir ?? CommandLine.DefaultDataDir();
        // One run per save: a second one would write its own memory over the first one's progress. A folder that
        // cannot even be made cannot be saved to either; that is reported when a save is tried. One that cannot be
        // locked is read but never written.
        var locking = DataFolderLock.TryTake(dataDir, out var folderLock, out var lockProblem, out var unsaved);
        // A window started from a menu or a file manager has nowhere to print a refusal: it plays, told on screen that
        // nothing is kept.
        if (locking == DataFolderLock.Outcome.InUse && options.Headless)
        {
            Console.Error.WriteLine($"chopbelt: the save folder {dataDir} is in use by another chopbelt; close that one first");
            return 1;
        }
        using var heldLock = folderLock;
        // What the run says goes to a log in the save folder too, once the folder is this run's alone.
        if (locking == DataFolderLock.Outcome.Taken) RunLog.Shared.Attach(dataDir);
        // Either host runs the same session: the recording, the replay and where the run ends. The recording is
        // opened before the save is, so one that cannot even start leaves the save as it was.
        bool gallery = options.Gallery != null;
        long? steps = gallery ? ChopBelt.Game.art.ArtGallery.Frames
            : options.Headless && options.Stats ? options.Frames ?? HeadlessStats.DefaultFrames : options.Frames;
        using var session = PlaySession.Open(options.Record, replay, seed, steps, out var recordError);
        if (session == null)
        {
            Console.Error.WriteLine($"chopbelt: {recordError}");
            return 1;
        }
        var prefs = PreferenceStore.Open(dataDir, log, new PreferenceStoreOptions
        {
            IsKnownKey = SaveKeys.isKnown,
            WriteStep = FaultInjection.WriteStepFromEnvironment(),
            WritesRefused = locking switch
            {
                DataFolderLock.Outcome.InUse => $"the save folder {dataDir} is in use by another chopbelt",
                DataFolderLock.Outcome.NotLockable when unsaved == UnsavedCause.ReadOnly => $"the save folder {dataDir} is read-only ({lockProblem?.TrimEnd('.')})",
                DataFolderLock.Outcome.NotLockable => $"the save folder {dataDir} cannot be locked against a second chopbelt ({lockProblem?.TrimEnd('.')})",
                _ => null,
            },
            WritesRefusedCause = unsaved,
        });
        var shake = new ScreenShake();
        World Build()
        {
            var world = new World(new WorldOptions
            {
                Log = log, Preferences = prefs, Seed = seed,
                Bridge = options.Headless ? null : new DesktopHostBridge(shake),
                Output = new ConsoleOutputSink(),
            });
            world.Physics.PrepareContacts();
            GameScenes.registerAll(world);
            if (gallery) ChopBelt.Game.art.ArtGallery.register(world);
            world.LoadScene(gallery ? ChopBelt.Game.art.ArtGallery.SceneName : GameScenes.Gameplay);
            if (options.Autoplay) ChopBelt.Game.autoplay.AutoPlayer.attach(world);
            return world;
        }

        int code = 0;
        if (options.Headless)
        {
            var loop = session.Start(Build());
            signals.OnStop = loop.RequestStop;
            // Nobody reads the game-over lines any more: the run ends.
            loop.Stepped += () => { if (StandardStreams.OutputProblem != null) loop.RequestStop(); };
            if (options.Stats) Console.WriteLine("chopbelt: " + HeadlessStats.Run(loop));
            else new HeadlessHost(loop).Run();
        }
        else
        {
            // The window opens at the size the player last left it, unless a run asks for an exact picture.
            bool remember = options.Screenshot == null && options.Gallery == null && replay == null;
            var size = gallery ? (ChopBelt.Game.art.ArtGallery.Width, ChopBelt.Game.art.ArtGallery.Height) : (1280, 720);
            if (remember) size = WindowSizeMemory.Load(prefs, WindowKeys, log, size);
            if (options.WindowSize is { } asked) size = asked;
            var position = remember ? WindowSizeMemory.LoadPosition(prefs, WindowKeys) : null;
            // The scene is built while the window opens; nothing else touches the save until it is done.
            var building = Task.Run(() => session.Start(Build()));
            var host = new WindowHost(building, shake, new HostOptions
            {
                Width = size.Item1,
                Height = size.Item2,
                Position = position,
                // A size remembered on another screen is fitted to this one, no smaller than the compact layouts need.
                FitToScreen = remember && options.WindowSize == null,
                SmallestWide = ((int)PortraitLayout.LandscapeMinimum.X, (int)PortraitLayout.LandscapeMinimum.Y),
                SmallestTall = ((int)PortraitLayout.PortraitMinimum.X, (int)PortraitLayout.PortraitMinimum.Y),
                ScreenshotPath = options.Gallery ?? options.Screenshot,
                PrintStats = options.Stats,
                StatsFromStep = options.StatsFrom ?? WindowHost.TargetFps,
                DrawListPath = options.DrawList,
                RenderScale = options.RenderScale,
                HonorFullscreenSetting = remember,
                AppIcon = GameScenes.appIcon,
                Verbose = verbose,
            }, log);
            signals.OnStop = host.RequestStop;
            code = host.Run();
            building.GetAwaiter().GetResult();
            if (remember)
            {
                WindowSizeMemory.Save(prefs, WindowKeys, host.WindowedSize);
                WindowSizeMemory.SavePosition(prefs, WindowKeys, host.WindowedPosition);
            }
        }
        if (session.Finish() is { } recordingLost)
        {
            Console.Error.WriteLine(recordingLost);
            if (code == 0) code = 1;
        }
        // A run whose save could not be written ends in failure, so no script takes its games as kept.
        if (!prefs.Flush()) log.Error($"Progress of this run is not saved: {prefs.SaveProblem}.");
        if (prefs.WriteFailed && code == 0) code = 1;
        if (StandardStreams.OutputProblem is { } lost)
        {
            Console.Error.WriteLine($"chopbelt: cannot write to standard output ({lost}); the game-over lines from then on are lost");
            if (code == 0) code = 1;
        }
        return signals.ExitCode(code);
    }
}
