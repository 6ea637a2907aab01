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

        var log = new Log();
        log.AddSink(new ConsoleLogSink(verbose: Environment.GetEnvironmentVariable("CHOPBELT_VERBOSE") == "1"));
        var dataDir = options.DataDir ?? CommandLine.DefaultDataDir();
        var prefs = PreferenceStore.Open(dataDir, log);
        var world = new World(new WorldOptions { Log = log, Preferences = prefs, Seed = options.Seed });
        World.Current = world;
        GameScenes.registerAll(world);
        ChopBelt.Game.gameplay.GameplayManager.gameOverReport = Console.WriteLine;

        if (!options.Headless)
        {
            Console.Error.WriteLine("chopbelt: the window host is not built yet; use --headless");
            return 1;
        }

        world.LoadScene(GameScenes.Gameplay);
        if (options.Autoplay) ChopBelt.Game.autoplay.AutoPlayer.attach(world);
        var host = new HeadlessHost(world);
        host.Run(options.Frames ?? long.MaxValue);
        prefs.Flush();
        return 0;
    }
}
