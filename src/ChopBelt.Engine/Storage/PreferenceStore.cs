using System.Text;
using System.Text.Json;
using ChopBelt.Engine.Logging;

namespace ChopBelt.Engine.Storage;

/// <summary>
/// Preferences kept in memory and, when opened on a data directory, in one human-readable
/// <c>prefs.json</c>: <c>{"text": {"c": "140.0", …}, "int": {"music": 1}}</c>. Changes are written out by
/// <see cref="FlushIfDirty"/> (the world calls it at the end of every frame) atomically: a temporary file is
/// written and flushed to disk, the last good file is copied to <c>prefs.json.bak</c>, then the temporary
/// file is renamed over <c>prefs.json</c>. A file that does not parse is moved aside and the backup is tried.
/// A directory that cannot be written is reported once; play goes on from memory.
/// </summary>
public sealed class PreferenceStore : IPreferences
{
    public const string FileName = "prefs.json";
    public const string BackupName = "prefs.json.bak";

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private readonly Dictionary<string, string> _text = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _int = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private bool _writeFailureReported;
    private bool _mainFileIsGood;

    /// <summary>A store in memory only.</summary>
    public PreferenceStore() { }

    private PreferenceStore(string directory, Log log)
    {
        Directory = directory;
        _log = log;
    }

    /// <summary>The data directory, or null for a store in memory.</summary>
    public string? Directory { get; }
    public string? FilePath => Directory == null ? null : Path.Combine(Directory, FileName);
    public bool IsDirty { get; private set; }
    public int WriteCount { get; private set; }
    /// <summary>Test seam: runs after the temporary file is on disk and before the rename.</summary>
    internal Action? BeforeRename { get; set; }

    public IReadOnlyDictionary<string, string> TextEntries => _text;
    public IReadOnlyDictionary<string, int> IntEntries => _int;

    /// <summary>Opens the store on a data directory, loading what can be read.</summary>
    public static PreferenceStore Open(string directory, Log log)
    {
        var store = new PreferenceStore(directory, log);
        store.Load();
        return store;
    }

    public bool HasKey(string key) => _text.ContainsKey(key);
    public string GetText(string key) => _text.TryGetValue(key, out var t) ? t : string.Empty;

    public void SetText(string key, string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(text);
        if (_text.TryGetValue(key, out var old) && old == text) return;
        _text[key] = text;
        IsDirty = true;
    }

    public bool HasInt(string key) => _int.ContainsKey(key);
    public int GetInt(string key, int defaultValue) => _int.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_int.TryGetValue(key, out var old) && old == value) return;
        _int[key] = value;
        IsDirty = true;
    }

    /// <summary>Writes the file if anything changed since the last write.</summary>
    public void FlushIfDirty()
    {
        if (IsDirty) Flush();
    }

    /// <summary>Writes the file now. Returns false (after one warning) when it cannot be written.</summary>
    public bool Flush()
    {
        if (Directory == null) { IsDirty = false; return true; }
        var path = FilePath!;
        var tmp = path + ".tmp";
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            var bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (_mainFileIsGood && File.Exists(path))
                File.Copy(path, Path.Combine(Directory, BackupName), overwrite: true);
            BeforeRename?.Invoke();
            File.Move(tmp, path, overwrite: true);
            _mainFileIsGood = true;
            IsDirty = false;
            WriteCount++;
            _writeFailureReported = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                _log?.Warning($"Cannot save preferences to {path}: {ex.Message}. Playing on without saving.");
            }
            // Keep the changes in memory; a later frame that changes something tries again.
            IsDirty = false;
            TryDelete(tmp);
            return false;
        }
    }

    public byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("text");
            foreach (var (k, v) in _text) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteStartObject("int");
            foreach (var (k, v) in _int) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    private void Load()
    {
        var path = FilePath!;
        var backup = Path.Combine(Directory!, BackupName);
        if (System.IO.Directory.Exists(path))
        {
            _log?.Warning($"{path} is a directory, not a save file; starting from the backup or afresh.");
            var aside = $"{path}.bad-{DateTimeOffset.UtcNow:yyyyMMdd-HHmmss-fff}";
            try { System.IO.Directory.Move(path, aside); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { _log?.Warning($"Could not move {path} aside: {ex.Message}"); }
            if (TryLoadFile(backup, isBackup: true)) IsDirty = true;
            return;
        }
        if (File.Exists(path))
        {
            if (TryLoadFile(path, isBackup: false)) { _mainFileIsGood = true; return; }
            MoveAside(path);
            if (TryLoadFile(backup, isBackup: true)) IsDirty = true;
            return;
        }
        // No main file: a run killed between writes leaves the backup.
        if (File.Exists(backup) && TryLoadFile(backup, isBackup: true)) IsDirty = true;
    }

    private bool TryLoadFile(string path, bool isBackup)
    {
        if (!File.Exists(path)) return false;
        string? problem;
        try
        {
            var bytes = File.ReadAllBytes(path);
            problem = Parse(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
        }
        if (problem == null)
        {
            if (isBackup) _log?.Warning($"Preferences restored from {path}.");
            return true;
        }
        _log?.Warning($"Preferences file {path} cannot be read ({problem}); {(isBackup ? "ignoring it" : "moving it aside")}.");
        return false;
    }

    /// <summary>Parses the file; returns null when it was read, else what was wrong. Bad entries are skipped.</summary>
    private string? Parse(byte[] bytes)
    {
        JsonDocument doc;
        // A text editor may have saved it with a UTF-8 byte-order mark, which the parser refuses.
        ReadOnlyMemory<byte> json = bytes.AsSpan().StartsWith(Utf8Bom) ? bytes.AsMemory(Utf8Bom.Length) : bytes;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false, MaxDepth = 8 });
        }
        catch (JsonException ex)
        {
            return "not JSON: " + ex.Message;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            var text = new Dictionary<string, string>(StringComparer.Ordinal);
            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            var skipped = new StringBuilder();
            if (root.TryGetProperty("text", out var t))
            {
                if (t.ValueKind != JsonValueKind.Object) return "\"text\" is not an object";
                foreach (var p in t.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String) text[p.Name] = p.Value.GetString()!;
                    else skipped.Append(' ').Append(p.Name);
                }
            }
            if (root.TryGetProperty("int", out var i))
            {
                if (i.ValueKind != JsonValueKind.Object) return "\"int\" is not an object";
                foreach (var p in i.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) ints[p.Name] = v;
                    else skipped.Append(' ').Append(p.Name);
                }
            }
            if (skipped.Length > 0) _log?.Warning($"Preferences entries of the wrong kind were skipped:{skipped}");
            foreach (var (k, v) in text) _text[k] = v;
            foreach (var (k, v) in ints) _int[k] = v;
            return null;
        }
    }

    private void MoveAside(string path)
    {
        var aside = $"{path}.bad-{DateTimeOffset.UtcNow:yyyyMMdd-HHmmss-fff}";
        try
        {
            File.Move(path, aside, overwrite: false);
            _log?.Warning($"The unreadable preferences file was kept as {aside}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Could not move the unreadable preferences file aside: {ex.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
