using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The persistent key-value store: int, float and string values under string keys, kept as JSON.
/// Every write reaches disk atomically (temporary file, flush, rename, folder flush). A damaged file,
/// or one holding a value the game cannot hold, is moved aside whole, the game goes on with defaults,
/// and the log says so; a file that cannot be read is left alone and never written over.
/// </summary>
public sealed class StoredSettings
{
    enum Kind { Int, Float, String }
    readonly record struct Value(Kind Kind, long I, double F, string? S);

    readonly string _path;
    readonly Log _log;
    readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    /// <summary>The file could not be read, or was damaged and could not be moved aside: it is never written over.</summary>
    bool _keepFileAsIs, _keepReported;
    /// <summary>The last write failed; it was reported once.</summary>
    bool _writeFailing;

    /// <summary>Write every change straight away (the default); off, call <see cref="Save"/>.</summary>
    public bool AutoSave { get; set; } = true;
    public string FilePath => _path;

    public StoredSettings(string path, Log log)
    {
        _path = path;
        _log = log;
        Load();
    }

    /// <summary>False when the stored file could not be read (or, damaged, not moved aside): changes then live only until the game closes.</summary>
    public bool CanWrite => !_keepFileAsIs;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)v.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? (float)v.F : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value)
    {
        // Infinity and NaN have no JSON form: stored, they would stop every later write.
        if (!float.IsFinite(value)) { _log.Error($"Stored setting '{key}' is not set: {value} is not a finite number"); return; }
        Set(key, new Value(Kind.Float, 0, value, null));
    }
    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0, value ?? ""));

    /// <summary>Sets every value of the batch in its order, then writes the file once (when writes are automatic).</summary>
    public void Apply(SettingsBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        bool auto = AutoSave;
        AutoSave = false;
        try
        {
            foreach (var e in batch.Entries)
            {
                switch (e.Kind)
                {
                    case SettingsBatch.Kind.Int: SetInt(e.Key, e.I); break;
                    case SettingsBatch.Kind.Float: SetFloat(e.Key, e.F); break;
                    case SettingsBatch.Kind.Delete: DeleteKey(e.Key); break;
                    default: SetString(e.Key, e.S!); break;
                }
            }
        }
        finally { AutoSave = auto; }
        if (auto) Save();
    }

    /// <summary>How many times the file was written by this store.</summary>
    public int WriteCount { get; private set; }

    public void DeleteKey(string key) { if (_values.Remove(key) && AutoSave) Save(); }
    public void DeleteAll() { _values.Clear(); if (AutoSave) Save(); }

    void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        if (AutoSave) Save();
    }

    /// <summary>The whole store as the settings file holds it (keys in order).</summary>
    public string ToJson()
    {
        var root = new JsonObject();
        foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[k] = v.Kind switch
            {
                Kind.Int => new JsonObject { ["int"] = v.I },
                Kind.Float => new JsonObject { ["float"] = v.F },
                _ => new JsonObject { ["string"] = v.S },
            };
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Writes the whole store: temporary file, flush to disk, rename over the old file, flush of the folder.</summary>
    public void Save()
    {
        if (_keepFileAsIs)
        {
            // The file holds what the player had; this session's defaults must not replace it.
            if (!_keepReported) _log.Error($"Stored settings are not written: '{_path}' is left as it is; changes are kept until the game closes");
            _keepReported = true;
            return;
        }
        WriteCount++;
        var json = ToJson();
        try
        {
            AtomicFile.WriteAllText(_path, json);
            _writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old file stays whole; the values live on in memory and the next write tries again.
            if (!_writeFailing) _log.Error($"Stored settings could not be written to '{_path}': {e.Message}");
            _writeFailing = true;
        }
    }

    void Load()
    {
        if (!File.Exists(_path)) return;
        string text;
        try { text = File.ReadAllText(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keepFileAsIs = true;
            _log.Error($"Stored settings '{_path}' could not be read ({e.Message}); going on with defaults, and the file is not written over");
            return;
        }
        try
        {
            foreach (var (key, value) in Parse(text)) _values[key] = value;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) // the reader's own: broken text in a string
        {
            string kept = KeepAside() is { } aside ? $"kept as '{aside}'" : "left in place and not written over";
            _log.Error($"Stored settings file '{_path}' is damaged ({e.Message}); {kept}, going on with defaults");
        }
    }

    /// <summary>Every key with a value of its kind that the game can hold; anything else throws, so nothing is half-taken.</summary>
    static Dictionary<string, Value> Parse(string text)
    {
        var read = new Dictionary<string, Value>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            string key = entry.Name;
            var typed = entry.Value;
            if (typed.ValueKind != JsonValueKind.Object) throw new JsonException($"key '{key}' has no typed value");
            int count = 0;
            string kind = "";
            JsonElement val = default;
            foreach (var p in typed.EnumerateObject()) { count++; kind = p.Name; val = p.Value; }
            if (count != 1) throw new JsonException($"key '{key}' has no typed value");
            var value = kind switch
            {
                "int" => val.ValueKind == JsonValueKind.Number && val.TryGetInt32(out int i)
                    ? new Value(Kind.Int, i, 0, null) : throw Unfit(key, "a whole number of 32 bits", val),
                "float" => val.ValueKind == JsonValueKind.Number && val.TryGetDouble(out double f) && double.IsFinite(f) && Math.Abs(f) <= float.MaxValue
                    ? new Value(Kind.Float, 0, f, null) : throw Unfit(key, "a finite number of single precision", val),
                "string" => val.ValueKind == JsonValueKind.String
                    ? new Value(Kind.String, 0, 0, val.GetString()) : throw Unfit(key, "a string", val),
                _ => throw new JsonException($"key '{key}' has an unknown type '{kind}'"),
            };
            if (!read.TryAdd(key, value)) throw new JsonException($"key '{key}' appears twice");
        }
        return read;
    }

    static JsonException Unfit(string key, string what, JsonElement got)
    {
        var shown = got.GetRawText();
        if (shown.Length > 40) shown = shown[..37] + "...";
        return new JsonException($"key '{key}' holds {shown}, not {what}");
    }

    /// <summary>Moves the damaged file to a name of its own (never over an earlier one); returns where it went, or null.</summary>
    string? KeepAside()
    {
        string stamp = _path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string aside = stamp;
        for (int n = 1; ; n++)
        {
            try
            {
                File.Move(_path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) && n < 1000) { aside = $"{stamp}-{n}"; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _keepFileAsIs = true;
                _log.Error($"Could not keep the damaged settings aside: {e.Message}");
                return null;
            }
        }
    }
}

public static class AtomicFile
{
    /// <summary>
    /// Writes a file so that a crash or a power cut leaves either the old or the new content, never a mix:
    /// temporary file flushed to disk, renamed over the old one, then the folder flushed so the rename holds.
    /// A failed write removes its temporary file and throws.
    /// </summary>
    public static void WriteAllText(string path, string text) => Write(path, stream =>
    {
        using var w = new StreamWriter(stream, leaveOpen: true);
        w.Write(text);
    });

    /// <summary>Writes bytes the same way as <see cref="WriteAllText"/>.</summary>
    public static void WriteAllBytes(string path, byte[] bytes) => Write(path, stream => stream.Write(bytes));

    static void Write(string path, Action<Stream> fill)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var tmp = full + ".tmp-" + Environment.ProcessId;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fill(fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        FlushFolder(folder);
    }

    /// <summary>
    /// Flushes a folder's entries to disk (a rename is an entry of the folder). Where the system has no such
    /// call (Windows, whose file system journals renames) it does nothing. Throws <see cref="IOException"/> when the flush fails.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        int fd = Posix.open(folder, Posix.ReadOnly);
        if (fd < 0) throw new IOException($"cannot open the folder '{folder}' to flush it (error {Marshal.GetLastPInvokeError()})");
        try
        {
            // A file system that cannot flush folders at all says so (EINVAL): there is nothing more to do.
            if (Posix.fsync(fd) != 0 && Marshal.GetLastPInvokeError() is int error && error != Posix.InvalidArgument)
                throw new IOException($"cannot flush the folder '{folder}' (error {error})");
        }
        finally { Posix.close(fd); }
    }

    static class Posix
    {
        public const int ReadOnly = 0, InvalidArgument = 22;
        [DllImport("libc", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
        [DllImport("libc")] public static extern int close(int fd);
    }
}
