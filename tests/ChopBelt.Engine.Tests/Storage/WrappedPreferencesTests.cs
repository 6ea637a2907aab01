/*
 * Checks that a world writes its preferences through the IPreferences interface alone. A real
 * store on a temporary folder is hidden behind a forwarding wrapper, text is set through the
 * world, and one step must put it on disk. The folder's name carries a fresh GUID, so runs share
 * no data, and Dispose deletes it.
 */
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;

namespace ChopBelt.Engine.Tests.Storage;

public sealed class WrappedPreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "chopbelt-wrap-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException too, so a folder that was never made does
        // not fail the clean-up.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // The world flushes through the interface, so a store behind a wrapper is still written at the end of a frame.
    [Fact]
    public void A_world_flushes_a_wrapped_store_at_the_end_of_a_frame()
    {
        var store = PreferenceStore.Open(_dir, new Log());
        var world = new World(new WorldOptions { Preferences = new Wrapper(store) });
        world.Preferences.SetText("ln", "4");
        world.Step();
        // A second store on the same folder cannot see the first one's memory, so the text must
        // have been written.
        Assert.Equal("4", PreferenceStore.Open(_dir, new Log()).GetText("ln"));
        Assert.Equal(1, store.WriteCount);
        // Nothing was set since the last flush, so this frame must not write again.
        world.Step();
        Assert.Equal(1, store.WriteCount);
    }

    private sealed class Wrapper(IPreferences inner) : IPreferences
    {
        public bool HasKey(string key) => inner.HasKey(key);
        public string GetText(string key) => inner.GetText(key);
        public void SetText(string key, string text) => inner.SetText(key, text);
        public bool HasInt(string key) => inner.HasInt(key);
        public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public bool FlushIfDirty() => inner.FlushIfDirty();
        public bool Flush() => inner.Flush();
        public void MarkRepaired(string key) => inner.MarkRepaired(key);
        public string? SaveProblem => inner.SaveProblem;
        public SaveState SaveState => inner.SaveState;
    }
}
