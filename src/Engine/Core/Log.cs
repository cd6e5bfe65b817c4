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
    string? _filePath;

    public bool ToConsole { get; set; } = true;
    public int MaxKeptLines { get; set; } = 5000;
    /// <summary>Detail lines written many times a second (every hit taken): off unless asked for, as building them is garbage every frame.</summary>
    public bool Verbose { get; set; }
    public long MaxFileBytes { get; set; } = 4 * 1024 * 1024;

    public IReadOnlyList<(LogLevel Level, string Text)> Lines { get { lock (_gate) return _lines.ToArray(); } }

    /// <summary>Also writes to the file from now on; false (and a line saying why) when it cannot be opened.</summary>
    public bool OpenFile(string path)
    {
        lock (_gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
                // One older file is kept; the log does not grow without end across sessions.
                try { if (File.Exists(path) && new FileInfo(path).Length > MaxFileBytes) File.Move(path, path + ".1", overwrite: true); }
                catch (IOException) { }
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                _filePath = path;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Keep(LogLevel.Warning, $"The log file '{path}' cannot be written ({e.Message}); the log goes on without it");
                return false;
            }
        }
    }

    public void Close() { lock (_gate) CloseFile(); }

    void CloseFile()
    {
        var file = _file;
        _file = null;
        _filePath = null;
        // Disposing flushes: on a full disk that throws too, and the file is gone either way.
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            string line = Keep(level, text);
            if (_file == null) return;
            try { _file.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk or a lost drive: the line that was being written still reached the console.
                var path = _filePath;
                CloseFile();
                Keep(LogLevel.Warning, $"The log file '{path}' cannot be written any more ({e.Message}); the log goes on without it");
            }
        }
    }

    /// <summary>Keeps the line in memory and writes it to the console; returns it as the file would have it.</summary>
    string Keep(LogLevel level, string text)
    {
        _lines.Add((level, text));
        if (_lines.Count > MaxKeptLines) _lines.RemoveRange(0, _lines.Count - MaxKeptLines);
        string line = level == LogLevel.Info ? text : $"[{level}] {text}";
        if (ToConsole)
        {
            try { if (level == LogLevel.Error) Console.Error.WriteLine(line); else Console.WriteLine(line); }
            catch (IOException) { } // a closed console takes nothing, and the game goes on
        }
        return line;
    }

    public bool Contains(string text) { lock (_gate) return _lines.Exists(l => l.Text.Contains(text, StringComparison.Ordinal)); }
    public int Count(string text) { lock (_gate) return _lines.FindAll(l => l.Text == text).Count; }
    public void Clear() { lock (_gate) _lines.Clear(); }
}
