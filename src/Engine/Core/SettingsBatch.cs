namespace Engine;

/// <summary>
/// Values gathered to be written together: <see cref="StoredSettings.Apply"/> sets them in the order
/// they were added and writes the file once, so a crash leaves either none of them on disk or all.
/// Nothing reaches the store until the batch is applied; a batch dropped half-built changes nothing.
/// </summary>
public sealed class SettingsBatch
{
    internal enum Kind { Int, Float, String, Delete }
    internal readonly record struct Entry(string Key, Kind Kind, int I, float F, string? S);

    readonly List<Entry> _entries = new();

    public int Count => _entries.Count;
    internal IReadOnlyList<Entry> Entries => _entries;

    public SettingsBatch SetInt(string key, int value) => Add(new Entry(Checked(key), Kind.Int, value, 0, null));
    public SettingsBatch SetFloat(string key, float value) => Add(new Entry(Checked(key), Kind.Float, 0, value, null));
    public SettingsBatch SetString(string key, string value) => Add(new Entry(Checked(key), Kind.String, 0, 0, value ?? ""));
    public SettingsBatch DeleteKey(string key) => Add(new Entry(Checked(key), Kind.Delete, 0, 0, null));

    /// <summary>The keys in the order they will be set (a key added twice keeps its last value).</summary>
    public IEnumerable<string> Keys { get { foreach (var e in _entries) yield return e.Key; } }

    SettingsBatch Add(Entry e) { _entries.Add(e); return this; }

    static string Checked(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}
