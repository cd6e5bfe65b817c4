using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The persistent key-value store: int, float and string values under string keys, kept as JSON.
/// Every write reaches disk atomically (temporary file, flush, rename). A damaged file is moved
/// aside, the game goes on with defaults, and the log says so.
/// </summary>
public sealed class StoredSettings
{
    enum Kind { Int, Float, String }
    readonly record struct Value(Kind Kind, long I, double F, string? S);

    readonly string _path;
    readonly Log _log;
    readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);

    /// <summary>Write every change straight away (the default); off, call <see cref="Save"/>.</summary>
    public bool AutoSave { get; set; } = true;
    public string FilePath => _path;

    public StoredSettings(string path, Log log)
    {
        _path = path;
        _log = log;
        Load();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)v.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? (float)v.F : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));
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

    /// <summary>Writes the whole store: temporary file, flush to disk, rename over the old file.</summary>
    public void Save()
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
        WriteCount++;
        var json = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        try { AtomicFile.WriteAllText(_path, json); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old file stays whole; the values live on in memory and the next write tries again.
            _log.Error($"Stored settings could not be written to '{_path}': {e.Message}");
        }
    }

    void Load()
    {
        if (!File.Exists(_path)) return;
        string text;
        try { text = File.ReadAllText(_path); }
        catch (Exception e) { _log.Error($"Stored settings could not be read ({e.Message}); going on with defaults"); return; }
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("the file is not a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject o || o.Count != 1) throw new JsonException($"key '{key}' has no typed value");
                var (kind, val) = o.First();
                _values[key] = kind switch
                {
                    "int" => new Value(Kind.Int, val!.GetValue<long>(), 0, null),
                    "float" => new Value(Kind.Float, 0, val!.GetValue<double>(), null),
                    "string" => new Value(Kind.String, 0, 0, val!.GetValue<string>()),
                    _ => throw new JsonException($"key '{key}' has an unknown type '{kind}'"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            _values.Clear();
            string aside = _path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(_path, aside, overwrite: true); }
            catch (Exception moveError) { _log.Error($"Could not keep the damaged settings aside: {moveError.Message}"); }
            _log.Error($"Stored settings file '{_path}' is damaged ({e.Message}); kept as '{aside}', going on with defaults");
        }
    }
}

public static class AtomicFile
{
    /// <summary>Writes a file so that a crash leaves either the old or the new content, never a mix.</summary>
    public static void WriteAllText(string path, string text)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var tmp = full + ".tmp-" + Environment.ProcessId;
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var w = new StreamWriter(fs))
        {
            w.Write(text);
            w.Flush();
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, full, overwrite: true);
    }
}
