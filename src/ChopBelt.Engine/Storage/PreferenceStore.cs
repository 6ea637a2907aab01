using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;
using ChopBelt.Engine.Logging;

namespace ChopBelt.Engine.Storage;

/// <summary>
/// Preferences kept in memory and, when opened on a data directory, in one human-readable <c>prefs.json</c>:
/// <c>{"text": {"c": "140.0", …}, "int": {"music": 1}}</c>.
/// <para>Writing (<see cref="Flush"/>, <see cref="FlushIfDirty"/>) is atomic: the new file is written to a temporary
/// file and flushed to disk; the file it replaces becomes <c>prefs.json.bak</c> the same way (its bytes written to a
/// temporary file, then renamed over the old backup); then the temporary file is renamed over <c>prefs.json</c>. A kill
/// at any point leaves a whole save and a whole backup.</para>
/// <para>Loading trusts nothing. A file that cannot be read (not UTF-8, not JSON, the wrong shape, text that is not
/// valid Unicode, larger than <see cref="PreferenceStoreOptions.MaxFileBytes"/>), or one that holds none of the
/// program's keys while the backup does, is moved aside as <c>prefs.json.bad-&lt;time&gt;</c> and the backup is used,
/// with one warning. A file that reads but needs repairs (entries of the wrong kind, bare numbers where text belongs,
/// duplicate or unknown keys and sections, or a value its reader rejects, see <see cref="MarkRepaired"/>) is loaded
/// as repaired, one warning per problem; before the first write it is copied aside as <c>.bad-&lt;time&gt;</c>, and for
/// the rest of the run the backup is left as it is, so a damaged save never replaces the last good one. The newest
/// <see cref="PreferenceStoreOptions.KeptBadFiles"/> files set aside are kept.</para>
/// <para>A directory that cannot be written is reported once; play goes on from memory, <see cref="SaveProblem"/>
/// says why the save is behind and <see cref="SaveState"/> tells the game, for the player to see.</para>
/// <para>Only the save itself may be a symbolic link the player made (to keep it elsewhere): it is written where the link
/// leads and stays a link. The backup, the temporary files and the copies set aside are the folder's own files: a link in
/// their place is replaced, never written through, and nothing beside a linked save's target is deleted.</para>
/// </summary>
public sealed class PreferenceStore : IPreferences
{
    public const string FileName = "prefs.json";
    public const string BackupName = "prefs.json.bak";
    public const string BadPrefix = FileName + ".bad-";
    // A copy on its way to becoming a .bad- file.
    private const string AsideTempName = FileName + ".aside.tmp";
    // The new save and the new backup on their way into place.
    private const string SaveTempName = FileName + ".tmp";
    private const string BackupTempName = BackupName + ".tmp";

    /// <summary>The steps of a write, in order, as <see cref="PreferenceStoreOptions.WriteStep"/> names them.</summary>
    public static class Steps
    {
        public const string SaveTempWritten = "save-temp-written";
        public const string BackupTempOpened = "backup-temp-opened";
        public const string BackupTempHalf = "backup-temp-half";
        public const string BackupTempWritten = "backup-temp-written";
        public const string BackupRenamed = "backup-renamed";
        public const string SaveRenamed = "save-renamed";
    }

    // Problems listed one warning each up to here; the rest are counted in one more line.
    private const int MaxProblemLines = 20;
    private const int MaxDepth = 8;

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private readonly Dictionary<string, string> _text = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _int = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private readonly PreferenceStoreOptions _options;
    // The bytes prefs.json holds now, when it is a save that may become the backup.
    private byte[]? _onDisk;
    // The file this run loaded, as found, until it has been kept aside after a repair.
    private byte[]? _loaded;
    private bool _loadedKeptAside;
    private bool _repaired;
    private bool _dirty;
    private bool _pending;
    private bool _writeFailureReported;
    private SaveState _state;

    /// <summary>A store in memory only.</summary>
    public PreferenceStore() => _options = new PreferenceStoreOptions();

    /// <summary>
    /// A store in memory only that holds only the keys <paramref name="options"/> knows (and, when they say writes are
    /// refused, reports that as its <see cref="SaveState"/>).
    /// </summary>
    public PreferenceStore(PreferenceStoreOptions options)
    {
        _options = options;
        if (options.WritesRefused != null) _state = new SaveState(options.WritesRefusedCause, ForThisRun: true);
    }

    private PreferenceStore(string directory, Log log, PreferenceStoreOptions options)
    {
        Directory = directory;
        _log = log;
        _options = options;
    }

    /// <summary>The data directory, or null for a store in memory.</summary>
    public string? Directory { get; }
    public string? FilePath => Directory == null ? null : Path.Combine(Directory, FileName);
    public string? BackupPath => Directory == null ? null : Path.Combine(Directory, BackupName);
    /// <summary>Changed since the last write attempt.</summary>
    public bool IsDirty => _dirty;
    public int WriteCount { get; private set; }
    /// <summary>A write of this run failed (later ones may have succeeded).</summary>
    public bool WriteFailed { get; private set; }
    /// <summary>The save this run loaded needed repairs, so the backup is left alone.</summary>
    public bool LoadedWithRepairs => _repaired;
    public string? SaveProblem { get; private set; }
    public SaveState SaveState => _state;

    public IReadOnlyDictionary<string, string> TextEntries => _text;
    public IReadOnlyDictionary<string, int> IntEntries => _int;

    /// <summary>Opens the store on a data directory, loading what can be read.</summary>
    public static PreferenceStore Open(string directory, Log log, PreferenceStoreOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        var store = new PreferenceStore(directory, log, options ?? new PreferenceStoreOptions());
        if (store._options.WritesRefused is { } refused)
        {
            store.SaveProblem = refused;
            store._state = new SaveState(store._options.WritesRefusedCause, ForThisRun: true);
            log.Warning($"{char.ToUpperInvariant(refused[0])}{refused[1..]}; playing on without saving.");
        }
        store.Load();
        if (store._options.WritesRefused == null) store.CheckWritable();
        return store;
    }

    // A folder that may not be written is said at the start, so the player sees it before playing a game that would
    // not be kept; a later write that succeeds (the folder made writable meanwhile) clears it.
    private void CheckWritable()
    {
        var folders = new List<string> { Directory! };
        var target = SaveFiles.ThroughLinks(FilePath!);
        if (Path.GetDirectoryName(target) is { Length: > 0 } targetFolder && !SaveFiles.Same(targetFolder, Directory!)) folders.Add(targetFolder);
        foreach (var folder in folders)
        {
            if (SaveFiles.CannotWrite(folder) is not { } cause) continue;
            _state = new SaveState(cause);
            SaveProblem = $"cannot write to {folder}: it is read-only";
            _writeFailureReported = true;
            _log?.Warning($"Cannot save preferences to {folder}: it is read-only. Playing on without saving.");
            return;
        }
    }

    public bool HasKey(string key) => _text.ContainsKey(key);
    public string GetText(string key) => _text.TryGetValue(key, out var t) ? t : string.Empty;

    public void SetText(string key, string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(text);
        Declared(PreferenceKind.Text, key);
        if (_text.TryGetValue(key, out var old) && old == text) return;
        _text[key] = text;
        Changed();
    }

    public bool HasInt(string key) => _int.ContainsKey(key);
    public int GetInt(string key, int defaultValue) => _int.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Declared(PreferenceKind.Int, key);
        if (_int.TryGetValue(key, out var old) && old == value) return;
        _int[key] = value;
        Changed();
    }

    // The loader drops a key it does not know, so one written anyway would be lost at the next start, and its save set
    // aside as damaged. A program that writes it has a key missing from its table: that is found by the first run or
    // test that writes it.
    private void Declared(PreferenceKind kind, string key)
    {
        if (_options.IsKnownKey is { } known && !known(kind, key))
            throw new ArgumentException(
                $"{(kind == PreferenceKind.Text ? "Text" : "Int")} key {JsonText.Shown(key)} is not in the program's table of stored keys; the next start would drop it.",
                nameof(key));
    }

    public void MarkRepaired(string key)
    {
        if (!_repaired) _log?.Info($"Preferences entry {JsonText.Shown(key)} was repaired; the backup is left as it is.");
        _repaired = true;
        Changed();
    }

    private void Changed()
    {
        _dirty = true;
        _pending = true;
    }

    public bool FlushIfDirty()
    {
        if (_dirty) Write();
        return !_pending;
    }

    public bool Flush()
    {
        if (_pending) Write();
        return !_pending;
    }

    private void Write()
    {
        _dirty = false;
        if (Directory == null) { _pending = false; return; }
        if (_options.WritesRefused != null)
        {
            // Said once at the start; the changes stay in memory and the save stays behind.
            WriteFailed = true;
            return;
        }
        string folder = Directory, path = FilePath!, backup = BackupPath!;
        string tmp = Path.Combine(folder, SaveTempName), backupTmp = Path.Combine(folder, BackupTempName);
        string? beside = null;
        try
        {
            System.IO.Directory.CreateDirectory(folder);
            // A save the player made a link is written where the link leads, and stays a link.
            path = SaveFiles.ThroughLinks(path);
            if (_repaired) KeepLoadedAside();
            var bytes = Serialize();
            SaveFiles.WriteNew(tmp, bytes);
            Step(Steps.SaveTempWritten);
            // A save linked to the backup is the backup: it has none apart.
            if (!_repaired && _onDisk != null && !SaveFiles.Same(path, backup))
            {
                SaveFiles.WriteNew(backupTmp, _onDisk, () => Step(Steps.BackupTempOpened), () => Step(Steps.BackupTempHalf));
                Step(Steps.BackupTempWritten);
                if (!SaveFiles.TryReplace(backupTmp, backup)) throw new IOException($"cannot rename {backupTmp} to {backup}");
                Step(Steps.BackupRenamed);
            }
            if (!SaveFiles.TryReplace(tmp, path))
            {
                // A linked save on another volume: a rename only stays atomic from beside it, under a name no one else
                // uses, made here and so the game's own to remove.
                SaveFiles.TryDelete(tmp);
                var target = new FileInfo(path);
                var name = Path.Combine(target.DirectoryName!, $".{target.Name}.{Guid.NewGuid():N}.tmp");
                SaveFiles.WriteExclusive(name, bytes);
                beside = name;
                if (!SaveFiles.TryReplace(name, path)) throw new IOException($"cannot rename {name} to {path}");
                beside = null;
            }
            Step(Steps.SaveRenamed);
            // The renames themselves reach the disk only with their folders.
            SaveFiles.FlushFolder(folder);
            if (Path.GetDirectoryName(path) is { Length: > 0 } targetFolder && !SaveFiles.Same(targetFolder, folder)) SaveFiles.FlushFolder(targetFolder);
            _onDisk = bytes;
            // Once written over, the file as found lives on as the backup (or was one) unless it needed repairs.
            if (!_repaired) _loaded = null;
            _pending = false;
            WriteCount++;
            SaveProblem = null;
            _state = SaveState.Saving;
            _writeFailureReported = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            WriteFailed = true;
            // System messages end in a full stop; the lines built around them add their own.
            var why = ex.Message.TrimEnd('.');
            SaveProblem = $"cannot write to {Directory}: {why}";
            _state = new SaveState(System.IO.Directory.Exists(folder) ? SaveState.CauseOf(ex) : UnsavedCause.NoFolder);
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                _log?.Warning($"Cannot save preferences to {path}: {why}. Playing on without saving.");
            }
            // The changes stay in memory and pending; the next change or an explicit flush tries again.
            SaveFiles.TryDelete(tmp);
            SaveFiles.TryDelete(backupTmp);
            if (beside != null) SaveFiles.TryDelete(beside);
        }
    }

    private void Step(string name) => _options.WriteStep?.Invoke(name);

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

    // ---- loading -------------------------------------------------------------------------------

    private void Load()
    {
        var path = FilePath!;
        var backup = BackupPath!;
        if (_options.WritesRefused == null)
        {
            // Left by a run killed mid-write; nothing else writes here while this run holds the folder. Only the
            // folder's own names go (never what a link there leads to, nor the save itself should it be linked to one).
            var save = SaveFiles.ThroughLinks(path);
            foreach (var name in new[] { SaveTempName, BackupTempName, AsideTempName })
            {
                var leftover = Path.Combine(Directory!, name);
                if (!SaveFiles.Same(leftover, save)) SaveFiles.TryDelete(leftover);
            }
        }

        if (System.IO.Directory.Exists(path))
        {
            var aside = MoveAside(path, isDirectory: true, out var moveProblem);
            UseBackup(path, "it is a directory, not a save file", aside, moveProblem);
            return;
        }
        if (!File.Exists(path))
        {
            // No save yet, or only its backup (the player removed the save, or an older version was stopped between
            // its two renames).
            if (File.Exists(backup)) UseBackup(path, "it is missing", aside: null, moveProblem: null);
            return;
        }

        var main = ReadFile(path);
        // Progress lives in the text entries; a save without any (emptied, or its section misspelled) next to a
        // backup with some is damage, not a fresh start.
        if (main.Fatal == null && main.KnownTextCount == 0 && File.Exists(backup))
        {
            var probe = ReadFile(backup);
            if (probe.Fatal == null && probe.KnownTextCount > 0)
                main.Fatal = "it holds none of the game's entries" + ProblemSummary(main);
        }
        if (main.Fatal != null)
        {
            var aside = MoveAside(path, isDirectory: false, out var moveProblem);
            UseBackup(path, main.Fatal, aside, moveProblem);
            return;
        }
        if (main.KnownTextCount == 0) main.Problems.Add("it holds none of the game's entries; starting afresh");
        Accept(main);
        if (!_repaired) _onDisk = main.Bytes;
    }

    /// <summary>The save at <paramref name="path"/> is unusable: one warning, then the backup if it reads.</summary>
    private void UseBackup(string path, string why, string? aside, string? moveProblem)
    {
        var backup = BackupPath!;
        var kept = aside != null ? $"kept it as {aside}" : moveProblem != null ? $"could not move it aside ({moveProblem})" : null;
        var said = kept == null ? $"Preferences file {path}: {why}" : $"Preferences file {path} cannot be read ({why}); {kept}";
        if (!File.Exists(backup))
        {
            if (kept != null) _log?.Warning($"{said}; there is no backup, starting afresh.");
            return;
        }
        var b = ReadFile(backup);
        if (b.Fatal != null)
        {
            _log?.Warning($"{said}; the backup {backup} cannot be read either ({b.Fatal}), starting afresh.");
            return;
        }
        _log?.Warning($"{said}; restored from the backup {backup}.");
        Accept(b);
        // Write the restored state back as the save at the first flush.
        Changed();
    }

    private void Accept(LoadedFile f)
    {
        foreach (var (k, v) in f.Text) _text[k] = v;
        foreach (var (k, v) in f.Ints) _int[k] = v;
        // Kept until the first write, in case the game finds a value it must repair.
        _loaded = f.Bytes;
        if (f.Problems.Count == 0) return;
        var where = f.Path;
        for (int i = 0; i < f.Problems.Count && i < MaxProblemLines; i++)
            _log?.Warning($"Preferences file {where}: {f.Problems[i]}.");
        if (f.Problems.Count > MaxProblemLines)
            _log?.Warning($"Preferences file {where}: {f.Problems.Count - MaxProblemLines} more problems like these.");
        _repaired = true;
        // The repaired state is written out at the first flush, after the file as found is kept aside.
        Changed();
    }

    private static string ProblemSummary(LoadedFile f) =>
        f.Problems.Count == 0 ? "" : f.Problems.Count == 1 ? $"; {f.Problems[0]}" : $"; {f.Problems[0]}, and {f.Problems.Count - 1} more problems";

    private sealed class LoadedFile(string path)
    {
        public string Path { get; } = path;
        public byte[] Bytes = Array.Empty<byte>();
        public string? Fatal;
        public readonly Dictionary<string, string> Text = new(StringComparer.Ordinal);
        public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
        public readonly List<string> Problems = new();
        /// <summary>Text entries kept (those of known keys, when keys are judged).</summary>
        public int KnownTextCount;
    }

    private LoadedFile ReadFile(string path)
    {
        var f = new LoadedFile(path);
        try
        {
            long length = new FileInfo(path).Length;
            if (length > _options.MaxFileBytes)
            {
                f.Fatal = string.Create(CultureInfo.InvariantCulture, $"it is {length} bytes, more than the {_options.MaxFileBytes} a save may have");
                return f;
            }
            f.Bytes = RegularFile.ReadAtMost(path, _options.MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            f.Fatal = ex.Message;
            return f;
        }
        if (f.Bytes.Length > _options.MaxFileBytes)
        {
            f.Fatal = "it grew past the size a save may have while being read";
            return f;
        }
        f.Fatal = Parse(f);
        if (f.Fatal != null) { f.Text.Clear(); f.Ints.Clear(); }
        return f;
    }

    /// <summary>Fills <paramref name="f"/> from its bytes; returns why it cannot be read at all, or null.</summary>
    private string? Parse(LoadedFile f)
    {
        // A text editor may have saved it with a UTF-8 byte-order mark, which the parser refuses.
        ReadOnlyMemory<byte> json = f.Bytes.AsSpan().StartsWith(Utf8Bom) ? f.Bytes.AsMemory(Utf8Bom.Length) : f.Bytes;
        if (!Utf8.IsValid(json.Span)) return "it is not UTF-8 text";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false, MaxDepth = MaxDepth });
        }
        catch (JsonException ex)
        {
            return "not JSON: " + ex.Message;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            try
            {
                bool text = false, ints = false;
                foreach (var section in root.EnumerateObject())
                {
                    bool isText = section.NameEquals("text"), isInt = !isText && section.NameEquals("int");
                    if ((isText && text) || (isInt && ints))
                        f.Problems.Add($"section \"{(isText ? "text" : "int")}\" appears more than once; their entries are merged");
                    text |= isText;
                    ints |= isInt;
                    if (isText) ReadSection(f, section.Value, PreferenceKind.Text);
                    else if (isInt) ReadSection(f, section.Value, PreferenceKind.Int);
                    else f.Problems.Add($"unknown section {JsonText.Shown(section.Name)} dropped");
                    if (f.Fatal != null) return f.Fatal;
                }
            }
            catch (InvalidOperationException)
            {
                // A \uD800 escape without its other half, which no string can hold.
                return "it holds text that is not valid Unicode";
            }
            return null;
        }
    }

    private void ReadSection(LoadedFile f, JsonElement section, PreferenceKind kind)
    {
        var name = kind == PreferenceKind.Text ? "text" : "int";
        if (section.ValueKind != JsonValueKind.Object) { f.Fatal = $"\"{name}\" is not an object"; return; }
        var known = _options.IsKnownKey;
        foreach (var p in section.EnumerateObject())
        {
            var key = p.Name;
            var v = p.Value;
            string? text = null;
            int number = 0;
            bool usable;
            if (kind == PreferenceKind.Text)
            {
                usable = v.ValueKind is JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False;
                if (v.ValueKind == JsonValueKind.String) text = v.GetString()!;
                else if (usable) text = v.GetRawText();
            }
            else usable = v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out number);

            if (known != null && !known(kind, key))
            {
                f.Problems.Add($"unknown {name} key {JsonText.Shown(key)} dropped");
                continue;
            }
            if (!usable)
            {
                f.Problems.Add($"{JsonText.Shown(key)} holds {Describe(v)}, not {(kind == PreferenceKind.Text ? "text" : "a 32-bit integer")}; dropped");
                continue;
            }
            // A hand edit such as "c": 250 means the text 250; its reader writes it back in the stored form.
            if (text != null && v.ValueKind != JsonValueKind.String)
                f.Problems.Add($"{JsonText.Shown(key)} holds the bare value {JsonText.Shown(text)}, read as its text");
            bool added = kind == PreferenceKind.Text ? f.Text.TryAdd(key, text!) : f.Ints.TryAdd(key, number);
            if (added) { if (kind == PreferenceKind.Text) f.KnownTextCount++; continue; }
            f.Problems.Add($"{JsonText.Shown(key)} appears more than once in \"{name}\"; the last one is used");
            if (kind == PreferenceKind.Text) f.Text[key] = text!; else f.Ints[key] = number;
        }
    }

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.Null => "null",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number out of range",
        _ => "a " + v.ValueKind.ToString().ToLowerInvariant(),
    };

    // ---- files set aside ------------------------------------------------------------------------

    private string? MoveAside(string path, bool isDirectory, out string? problem)
    {
        problem = null;
        if (_options.WritesRefused != null)
        {
            problem = "this run changes nothing in the folder";
            return null;
        }
        try
        {
            var aside = FreeBadName();
            if (isDirectory) System.IO.Directory.Move(path, aside);
            else File.Move(path, aside, overwrite: false);
            PruneBadFiles();
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>Before the repaired state replaces it, the save as loaded is kept as a <c>.bad-</c> file.</summary>
    private void KeepLoadedAside()
    {
        if (_loadedKeptAside || _loaded == null) return;
        var aside = FreeBadName();
        // Written whole under a name of its own first: a full disk must not leave an empty or cut copy among the
        // ones kept, where pruning would count it and delete a real one.
        var tmp = Path.Combine(Directory!, AsideTempName);
        try
        {
            SaveFiles.WriteNew(tmp, _loaded);
            File.Move(tmp, aside, overwrite: false);
        }
        catch
        {
            SaveFiles.TryDelete(tmp);
            throw;
        }
        _loadedKeptAside = true;
        _loaded = null;
        _log?.Warning($"The preferences as found, before their repairs, were kept as {aside}.");
        PruneBadFiles();
    }

    private string FreeBadName()
    {
        var stem = Path.Combine(Directory!, BadPrefix + _options.Clock.GetUtcNow().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture));
        var name = stem;
        for (int i = 2; SaveFiles.Exists(name); i++)
            name = string.Create(CultureInfo.InvariantCulture, $"{stem}-{i}");
        return name;
    }

    /// <summary>Deletes all but the newest kept files set aside (directories set aside are left alone).</summary>
    private void PruneBadFiles()
    {
        try
        {
            var files = System.IO.Directory.GetFiles(Directory!, BadPrefix + "*");
            if (files.Length <= _options.KeptBadFiles) return;
            // The names carry the time they were set aside, so they sort oldest first.
            Array.Sort(files, StringComparer.Ordinal);
            for (int i = 0; i < files.Length - _options.KeptBadFiles; i++) SaveFiles.TryDelete(files[i]);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Could not tidy the preferences files set aside in {Directory}: {ex.Message}");
        }
    }
}
