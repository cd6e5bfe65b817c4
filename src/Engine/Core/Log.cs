namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log: lines go to the console and, once a file is set, to the log file. The last
/// lines are kept in memory so tests can read them.
/// </summary>
public sealed class Log
{
    readonly object _gate = new();
    readonly List<(LogLevel Level, string Text)> _lines = new();
    StreamWriter? _file;

    public bool ToConsole { get; set; } = true;
    public int MaxKeptLines { get; set; } = 5000;
    public long MaxFileBytes { get; set; } = 4 * 1024 * 1024;

    public IReadOnlyList<(LogLevel Level, string Text)> Lines { get { lock (_gate) return _lines.ToArray(); } }

    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            // One older file is kept; the log does not grow without end across sessions.
            try { if (File.Exists(path) && new FileInfo(path).Length > MaxFileBytes) File.Move(path, path + ".1", overwrite: true); }
            catch (IOException) { }
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public void Close() { lock (_gate) { _file?.Dispose(); _file = null; } }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            _lines.Add((level, text));
            if (_lines.Count > MaxKeptLines) _lines.RemoveRange(0, _lines.Count - MaxKeptLines);
            string line = level == LogLevel.Info ? text : $"[{level}] {text}";
            if (ToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line); else Console.WriteLine(line);
            }
            _file?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}");
        }
    }

    public bool Contains(string text) { lock (_gate) return _lines.Exists(l => l.Text.Contains(text, StringComparison.Ordinal)); }
    public int Count(string text) { lock (_gate) return _lines.FindAll(l => l.Text == text).Count; }
    public void Clear() { lock (_gate) _lines.Clear(); }
}
