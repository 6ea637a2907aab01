using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.autoplay;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;
using ChopBelt.Game.Tests.gameplay;

namespace ChopBelt.Game.Tests.faults;

/// <summary>Long variants of the fault tests run only when CHOPBELT_HEAVY=1.</summary>
internal static class Heavy
{
    public static bool On => Environment.GetEnvironmentVariable("CHOPBELT_HEAVY") == "1";
}

/// <summary>A fresh data directory, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "chopbelt-faults-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string Save => System.IO.Path.Combine(Path, PreferenceStore.FileName);
    public string Backup => System.IO.Path.Combine(Path, PreferenceStore.BackupName);

    /// <summary>Files and directories kept aside as unreadable.</summary>
    public string[] SetAside() =>
        Directory.GetFileSystemEntries(Path, PreferenceStore.FileName + ".bad-*");

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>A save folder's store as the game opens it, with what the store said as it opened.</summary>
internal sealed record OpenedSave(PreferenceStore Store, LogCapture Log, string[] WarningsAtOpen)
{
    public static OpenedSave Open(string dataDir)
    {
        var log = new Log();
        var capture = log.Capture();
        var store = PreferenceStore.Open(dataDir, log, new PreferenceStoreOptions { IsKnownKey = SaveKeys.isKnown });
        return new OpenedSave(store, capture, capture.Messages(LogLevel.Warning).ToArray());
    }
}

/// <summary>The game over a store opened on a data directory, with the built-in player and a game-over count.</summary>
internal sealed class AutoGame : IDisposable
{
    private readonly LogCapture _storeLog;

    public AutoGame(string dataDir, IOutputSink? output = null, Func<PreferenceStore, IPreferences>? wrap = null)
        : this(OpenedSave.Open(dataDir), output, wrap)
    {
    }

    /// <summary>The game over a save already opened (on any thread); its world is made on this one.</summary>
    public AutoGame(OpenedSave save, IOutputSink? output = null, Func<PreferenceStore, IPreferences>? wrap = null)
    {
        _storeLog = save.Log;
        Store = save.Store;
        StoreWarningsAtOpen = save.WarningsAtOpen;
        Play = new PlayFixture(Store, output: output, wrap: wrap);
        Start();
    }

    public AutoGame(PreferenceStore store)
    {
        Store = store;
        _storeLog = new Log().Capture();
        StoreWarningsAtOpen = Array.Empty<string>();
        Play = new PlayFixture(store);
        Start();
    }

    private void Start()
    {
        AutoPlayer.attach(Play.World);
        UnifiedEvents.onGameOver.AddListener(_ => GamesOver++);
    }

    public PlayFixture Play { get; }
    public PreferenceStore Store { get; }
    public string[] StoreWarningsAtOpen { get; }
    public int GamesOver { get; private set; }

    /// <summary>The store's lines after it was opened (a failing write reports here).</summary>
    public IEnumerable<string> StoreWarnings => _storeLog.Messages(LogLevel.Warning);
    public IEnumerable<string> GameWarnings => Play.Log.Messages(LogLevel.Warning);
    public IEnumerable<string> Errors => Play.Log.Messages(LogLevel.Error).Concat(_storeLog.Messages(LogLevel.Error));

    public bool Until(Func<bool> condition, int maxFrames) => Play.Until(condition, maxFrames);

    /// <summary>Plays until a game has begun under the built-in player and then <paramref name="frames"/> more.</summary>
    public void StartAndPlay(int frames)
    {
        Assert.True(Play.Until(() => Play.Game.isGameStarted, 600), "the built-in player could not start a game");
        Play.Frames(frames);
    }

    public void Dispose()
    {
        Play.Dispose();
        _storeLog.Dispose();
    }
}
