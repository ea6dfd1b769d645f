using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Trova.Platform;

/// <summary>
/// Named string, integer and float values that survive restarts, kept in one file (store.json) in the data
/// folder. Nothing reaches the disk until <see cref="Save"/>. A write goes to a temporary file that is flushed
/// to disk and then renamed over the old one; the previous good copy stays beside it as store.json.bak.
/// </summary>
public sealed class Store
{
    public const string FileName = "store.json";
    public const string BackupName = "store.json.bak";
    public const string TempName = "store.json.tmp";
    const int FormatVersion = 1;

    enum Kind { String, Int, Float }

    readonly struct Entry
    {
        public readonly Kind Kind;
        readonly string _text;
        public readonly int Int;
        public readonly float Float;
        /// <summary>A string handed over as UTF-8 (the autosave's record): kept as bytes, made text only when read.</summary>
        public readonly byte[] Utf8;
        public readonly int Utf8Length;
        Entry(Kind k, string s, int i, float f, byte[] utf8 = null, int n = 0) { Kind = k; _text = s; Int = i; Float = f; Utf8 = utf8; Utf8Length = n; }
        public string Text => Utf8 != null ? Encoding.UTF8.GetString(Utf8, 0, Utf8Length) : _text;
        public static Entry Of(string s) => new(Kind.String, s ?? "", 0, 0);
        public static Entry Of(int i) => new(Kind.Int, null, i, 0);
        public static Entry Of(float f) => new(Kind.Float, null, 0, f);
        public static Entry OfUtf8(byte[] bytes, int n) => new(Kind.String, null, 0, 0, bytes, n);
    }

    // ---- the process-wide store --------------------------------------------------------------

    static string _dataFolder;
    static Store _current;
    static readonly object _gate = new();

    /// <summary>The folder that holds store.json. Set it (from --data-dir) before the first use of <see cref="Current"/>.</summary>
    public static string DataFolder
    {
        get { lock (_gate) return _dataFolder ??= DefaultDataFolder(); }
        set
        {
            lock (_gate)
            {
                var full = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
                if (full == _dataFolder) return;
                // Values set but not saved belong to the old folder: they are written there, not dropped.
                if (_current != null && _current.HasUnsavedChanges) _current.Save();
                _dataFolder = full;
                _current = null; // the next use opens the store of the new folder
            }
        }
    }

    /// <summary>The game's store, opened from <see cref="DataFolder"/> on first use.</summary>
    public static Store Current
    {
        get
        {
            lock (_gate) return _current ??= new Store(_dataFolder ??= DefaultDataFolder());
        }
    }

    /// <summary>`%APPDATA%\Trova` on Windows; `$XDG_DATA_HOME/Trova`, else `~/.local/share/Trova`.</summary>
    public static string DefaultDataFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Trova");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Trova");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        return Path.Combine(home, ".local", "share", "Trova");
    }

    // ---- one store ---------------------------------------------------------------------------

    readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    readonly object _lock = new();
    readonly object _saveLock = new();
    bool _dirty;
    int _version; // counts changes, so a change made during a save is not marked saved

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);
    public string BackupPath => Path.Combine(Folder, BackupName);
    string TempPath => Path.Combine(Folder, TempName);
    /// <summary>True when values changed since the last successful save.</summary>
    public bool HasUnsavedChanges { get { lock (_lock) return _dirty; } }
    public int Count { get { lock (_lock) return _values.Count; } }

    /// <summary>Opens the store kept in <paramref name="folder"/>; a damaged file never throws.</summary>
    public Store(string folder)
    {
        Folder = Path.GetFullPath(folder);
        Load();
    }

    public string GetString(string key, string fallback = "")
    {
        lock (_lock)
        {
            if (key == null || !_values.TryGetValue(key, out var e)) return fallback;
            return e.Kind == Kind.String ? e.Text : fallback;
        }
    }

    public int GetInt(string key, int fallback = 0)
    {
        lock (_lock)
        {
            if (key == null || !_values.TryGetValue(key, out var e)) return fallback;
            return e.Kind == Kind.Int ? e.Int : fallback;
        }
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        lock (_lock)
        {
            if (key == null || !_values.TryGetValue(key, out var e)) return fallback;
            return e.Kind switch { Kind.Float => e.Float, Kind.Int => e.Int, _ => fallback };
        }
    }

    public void SetString(string key, string value) => Put(key, Entry.Of(value));

    /// <summary>
    /// Sets a string given as UTF-8 bytes. The bytes are copied into a buffer the key keeps from one save to the
    /// next, so a record written every few seconds makes no new text each time.
    /// </summary>
    public void SetUtf8(string key, ReadOnlySpan<byte> utf8)
    {
        if (key == null) { Log.Warning("store: a value was set without a key; ignored"); return; }
        lock (_lock)
        {
            var buf = _values.TryGetValue(key, out var old) && old.Utf8 != null && old.Utf8.Length >= utf8.Length
                ? old.Utf8
                : new byte[Math.Max(256, utf8.Length * 5 / 4)];
            utf8.CopyTo(buf);
            _values[key] = Entry.OfUtf8(buf, utf8.Length);
            _dirty = true;
            _version++;
        }
    }
    public void SetInt(string key, int value) => Put(key, Entry.Of(value));

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            // A NaN in the file would make every later read of it meaningless; keep the last good value.
            Log.Warning($"store: '{key}' was given {value.ToString(CultureInfo.InvariantCulture)}, which is not a finite number; the value is not changed");
            return;
        }
        Put(key, Entry.Of(value));
    }

    void Put(string key, Entry e)
    {
        if (key == null) { Log.Warning("store: a value was set without a key; ignored"); return; }
        lock (_lock) { _values[key] = e; _dirty = true; _version++; }
    }

    public bool HasKey(string key) { lock (_lock) return key != null && _values.ContainsKey(key); }

    public void DeleteKey(string key)
    {
        lock (_lock) { if (key != null && _values.Remove(key)) { _dirty = true; _version++; } }
    }

    public void DeleteAll()
    {
        lock (_lock) { if (_values.Count > 0) { _values.Clear(); _dirty = true; _version++; } }
    }

    /// <summary>
    /// Writes the values to disk now. Returns false (with an error line) when the disk refuses; the values stay
    /// in memory and the next save tries again.
    /// </summary>
    public bool Save()
    {
        lock (_saveLock) return SaveNow();
    }

    // ---- saving off the game thread ----------------------------------------------------------
    // The disk's flushes take milliseconds; an autosave hands them to one writer thread so a frame never waits.

    Thread _writer;
    readonly object _bgGate = new();
    bool _bgRequested, _bgRunning;

    /// <summary>
    /// Saves on the store's writer thread and returns at once. Values set afterwards are written by a later save;
    /// <see cref="Save"/> (and so leaving the game) waits for a write in progress and then writes what is newest.
    /// </summary>
    public void SaveInBackground()
    {
        lock (_lock) if (!_dirty) return;
        lock (_bgGate)
        {
            _bgRequested = true;
            if (_writer == null)
            {
                _writer = new Thread(WriteLoop) { IsBackground = true, Name = "store writer" };
                _writer.Start();
            }
            Monitor.PulseAll(_bgGate);
        }
    }

    /// <summary>Waits until no background save is pending or running (true), or the time runs out (false).</summary>
    public bool WaitForBackgroundSave(int milliseconds = 10_000)
    {
        long end = Environment.TickCount64 + milliseconds;
        lock (_bgGate)
        {
            while (_bgRequested || _bgRunning)
            {
                long left = end - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_bgGate, (int)left);
            }
            return true;
        }
    }

    void WriteLoop()
    {
        while (true)
        {
            lock (_bgGate)
            {
                while (!_bgRequested) Monitor.Wait(_bgGate);
                _bgRequested = false;
                _bgRunning = true;
            }
            try { Save(); }
            catch (Exception e) { Log.Error($"store: a background save failed: {e.GetType().Name}: {e.Message}; the values stay in memory"); }
            lock (_bgGate) { _bgRunning = false; Monitor.PulseAll(_bgGate); }
        }
    }

    bool SaveNow()
    {
        byte[] bytes;
        int savedVersion;
        lock (_lock)
        {
            if (!_dirty && File.Exists(FilePath)) return true;
            bytes = Encode();
            savedVersion = _version;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            // Keep the current file as the backup only when it is good: a damaged file never replaces a good copy.
            if (File.Exists(FilePath) && Decode(File.ReadAllBytes(FilePath), out _, out _))
            {
                var bakTemp = BackupPath + ".tmp";
                File.Copy(FilePath, bakTemp, true);
                using (var fs = new FileStream(bakTemp, FileMode.Open, FileAccess.ReadWrite)) fs.Flush(true);
                File.Move(bakTemp, BackupPath, true);
            }
            File.Move(TempPath, FilePath, true);
            lock (_lock) if (_version == savedVersion) _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            Log.Error($"store: could not save to {FilePath}: {e.Message}; the game goes on and keeps the values in memory");
            try { if (File.Exists(TempPath)) File.Delete(TempPath); } catch { /* the next save overwrites it */ }
            return false;
        }
    }

    // ---- file format -------------------------------------------------------------------------
    // {"version":1,"checksum":"<sha-256 hex of the exact bytes of the entries value>","entries":{"key":{"type":"string","value":"..."}}}

    byte[] Encode()
    {
        var entries = new MemoryStream();
        using (var w = new Utf8JsonWriter(entries, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (key, e) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.String when e.Utf8 != null: w.WriteString("type", "string"); w.WriteString("value", e.Utf8.AsSpan(0, e.Utf8Length)); break;
                    case Kind.String: w.WriteString("type", "string"); w.WriteString("value", e.Text); break;
                    case Kind.Int: w.WriteString("type", "int"); w.WriteNumber("value", e.Int); break;
                    default: w.WriteString("type", "float"); w.WritePropertyName("value"); w.WriteRawValue(e.Float.ToString("R", CultureInfo.InvariantCulture)); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        var entryBytes = entries.ToArray();
        var head = $"{{\"version\":{FormatVersion},\"checksum\":\"{Checksum(entryBytes)}\",\"entries\":";
        var all = new List<byte>(head.Length + entryBytes.Length + 2);
        all.AddRange(Encoding.UTF8.GetBytes(head));
        all.AddRange(entryBytes);
        all.AddRange("}\n"u8.ToArray());
        return all.ToArray();
    }

    static string Checksum(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>Reads a whole file; false with a reason when it is damaged in any way.</summary>
    static bool Decode(byte[] bytes, out Dictionary<string, Entry> values, out string problem)
    {
        values = null;
        if (bytes.Length == 0) { problem = "the file is empty"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "the file is not a JSON object"; return false; }
            if (!root.TryGetProperty("version", out var ver) || ver.ValueKind != JsonValueKind.Number || ver.GetInt32() != FormatVersion)
            { problem = "the file has no known version"; return false; }
            if (!root.TryGetProperty("checksum", out var sum) || sum.ValueKind != JsonValueKind.String)
            { problem = "the file has no checksum"; return false; }
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            { problem = "the file has no entries"; return false; }
            if (!string.Equals(Checksum(Encoding.UTF8.GetBytes(entries.GetRawText())), sum.GetString(), StringComparison.OrdinalIgnoreCase))
            { problem = "the checksum does not match"; return false; }
            var map = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var p in entries.EnumerateObject())
            {
                var v = p.Value;
                if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("type", out var t) || !v.TryGetProperty("value", out var val))
                { problem = $"entry '{p.Name}' is malformed"; return false; }
                switch (t.GetString())
                {
                    case "string" when val.ValueKind == JsonValueKind.String: map[p.Name] = Entry.Of(val.GetString()); break;
                    case "int" when val.ValueKind == JsonValueKind.Number && val.TryGetInt32(out var i): map[p.Name] = Entry.Of(i); break;
                    case "float" when val.ValueKind == JsonValueKind.Number && val.TryGetSingle(out var f) && float.IsFinite(f): map[p.Name] = Entry.Of(f); break;
                    default: problem = $"entry '{p.Name}' has a bad type or value"; return false;
                }
            }
            values = map;
            problem = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            problem = "the file is not valid JSON (" + e.Message.Split('\n')[0] + ")";
            return false;
        }
    }

    void Load()
    {
        try
        {
            // A temporary file left beside the store means a save stopped before its rename: the rename is
            // what commits a save, so the old file is the truth and the leftover goes.
            if (File.Exists(TempPath))
            {
                Log.Info($"store: removing an unfinished save ({TempPath})");
                try { File.Delete(TempPath); } catch (Exception e) { Log.Warning($"store: could not remove {TempPath}: {e.Message}"); }
            }

            bool haveMain = File.Exists(FilePath), haveBak = File.Exists(BackupPath);
            if (!haveMain && !haveBak) return; // the first run

            string mainProblem = "the file is missing";
            if (haveMain && TryRead(FilePath, out var values, out mainProblem)) { Take(values); return; }

            string bakProblem = null;
            if (haveBak && TryRead(BackupPath, out var backup, out bakProblem))
            {
                Log.Warning($"store: {FilePath}: {mainProblem}; using the backup {BackupPath}");
                if (haveMain) SetAside(FilePath);
                Take(backup);
                _dirty = true; // the next save writes a good main file again
                return;
            }

            var why = haveBak ? $"{mainProblem}, and the backup is unusable too ({bakProblem})" : $"{mainProblem}, and there is no backup";
            Log.Error($"store: {FilePath}: {why}; starting with an empty store (the damaged files are kept beside it)");
            if (haveMain) SetAside(FilePath);
            if (haveBak) SetAside(BackupPath);
        }
        catch (Exception e)
        {
            Log.Error($"store: could not open {Folder}: {e.Message}; starting with an empty store");
        }
    }

    void Take(Dictionary<string, Entry> values)
    {
        _values.Clear();
        foreach (var (k, v) in values) _values[k] = v;
    }

    static bool TryRead(string path, out Dictionary<string, Entry> values, out string problem)
    {
        values = null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "the file cannot be read (" + e.Message + ")";
            return false;
        }
        return Decode(bytes, out values, out problem);
    }

    /// <summary>Renames a damaged file aside so nothing is ever lost; a later look can still recover it.</summary>
    static void SetAside(string path)
    {
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var target = $"{path}.damaged-{stamp}";
            for (int n = 2; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
            File.Move(path, target);
            Log.Warning($"store: the damaged file is kept as {target}");
        }
        catch (Exception e) { Log.Warning($"store: could not set {path} aside: {e.Message}"); }
    }
}
