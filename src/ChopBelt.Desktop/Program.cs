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
            Console.Error.WriteLine($"chopbelt: {error}; {CommandLine.Usage}");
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
        bool gallery = options.Gallery != null;
        if (gallery) ChopBelt.Game.art.ArtGallery.register(world);
        world.LoadScene(gallery ? ChopBelt.Game.art.ArtGallery.SceneName : GameScenes.Gameplay);
        if (options.Autoplay) ChopBelt.Game.autoplay.AutoPlayer.attach(world);

        int code;
        if (options.Headless)
        {
            new HeadlessHost(world).Run(options.Frames ?? long.MaxValue);
            code = 0;
        }
        else
        {
            // The window opens at the size the player last left it, unless a run asks for an exact picture.
            bool remember = options.Screenshot == null && options.Gallery == null && replay == null;
            var size = gallery ? (ChopBelt.Game.art.ArtGallery.Width, ChopBelt.Game.art.ArtGallery.Height) : (1280, 720);
            if (remember) size = WindowSizeMemory.Load(prefs, size);
            var host = new WindowHost(world, shake, new HostOptions
            {
                Width = size.Item1,
                Height = size.Item2,
                Frames = gallery ? ChopBelt.Game.art.ArtGallery.Frames : options.Frames,
                ScreenshotPath = options.Gallery ?? options.Screenshot,
                RecordPath = options.Record,
                Replay = replay,
                Seed = seed,
                PrintStats = options.Stats,
                HonorFullscreenSetting = remember,
                Verbose = verbose,
            }, log);
            code = host.Run();
            if (remember) WindowSizeMemory.Save(prefs, host.WindowedSize);
        }
        prefs.Flush();
        return code;
    }
}
