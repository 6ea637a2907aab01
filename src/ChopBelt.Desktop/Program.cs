using ChopBelt.Desktop.Feedback;
using ChopBelt.Desktop.Input;
using ChopBelt.Desktop.Window;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.scene;

namespace ChopBelt.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"chopbelt: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        InputReplayer? replay = null;
        if (options.Replay != null)
        {
            try { replay = InputReplayer.Load(options.Replay); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"chopbelt: cannot replay {options.Replay}: {ex.Message}");
                return 2;
            }
        }
        int seed = !options.SeedGiven && replay?.Seed is int recorded ? recorded : options.Seed;

        bool verbose = Environment.GetEnvironmentVariable("CHOPBELT_VERBOSE") == "1";
        var log = new Log();
        log.AddSink(new ConsoleLogSink(verbose));
        var dataDir = options.DataDir ?? CommandLine.DefaultDataDir();
        var prefs = PreferenceStore.Open(dataDir, log);
        var shake = new ScreenShake();
        var world = new World(new WorldOptions
        {
            Log = log, Preferences = prefs, Seed = seed,
            Bridge = options.Headless ? null : new DesktopHostBridge(shake),
        });
        World.Current = world;
        GameScenes.registerAll(world);
        ChopBelt.Game.gameplay.GameplayManager.gameOverReport = Console.WriteLine;
        TestScenes.Register(world);
        world.LoadScene(options.TestScene ? TestScenes.Name : GameScenes.Gameplay);
        if (options.Autoplay) ChopBelt.Game.autoplay.AutoPlayer.attach(world);

        int code;
        if (options.Headless)
        {
            new HeadlessHost(world).Run(options.Frames ?? long.MaxValue);
            code = 0;
        }
        else
        {
            var host = new WindowHost(world, shake, new HostOptions
            {
                Frames = options.Frames,
                ScreenshotPath = options.Screenshot,
                RecordPath = options.Record,
                Replay = replay,
                Seed = seed,
                PrintStats = options.Stats,
                Verbose = verbose,
            }, log);
            code = host.Run();
        }
        prefs.Flush();
        return code;
    }
}
