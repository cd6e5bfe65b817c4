namespace Engine;

/// <summary>A line's weight. Debug lines (developer traces, the detail of every hit) are made only with <see cref="Log.DebugEnabled"/>.</summary>
public enum LogLevel { Info, Warning, Error, Debug }

/// <summary>
/// The engine's log: lines go to the console and, once a file is set, to the log file. The last
/// lines are kept in memory so tests can read them.
/// </summary>
public sealed class Log
{
    readonly object _gate = new();
    readonly RecentList<Entry> _lines = new(5000);

    /// <summary>A kept line; a numbered one is put together only when it is read.</summary>
    readonly record struct Entry(LogLevel Level, string Text, int Number, bool Numbered)
    {
        public string Full => Numbered ? Text + Number : Text;
    }
    StreamWriter? _file;
    string? _filePath;

    public bool ToConsole { get; set; } = true;
    /// <summary>Debug lines are made at all (kept, and written to the console and the file there are); off, one costs nothing.</summary>
    public bool DebugEnabled { get; set; }
    public int MaxKeptLines { get => _lines.Limit; set => _lines.Limit = value; }
    public long MaxFileBytes { get; set; } = 4 * 1024 * 1024;

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get
        {
            lock (_gate)
            {
                var lines = new (LogLevel, string)[_lines.Count];
                for (int i = 0; i < lines.Length; i++) { var l = _lines[i]; lines[i] = (l.Level, l.Full); }
                return lines;
            }
        }
    }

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
    /// <summary>A developer's trace, only with debug logging on, so play's console and log file stay readable.</summary>
    public void Debug(string text)
    {
        if (DebugEnabled) Write(LogLevel.Debug, text);
    }

    /// <summary>A developer's trace of the text followed by the detail, put together only with debug logging on.</summary>
    public void Debug(string text, string detail)
    {
        if (DebugEnabled) Write(LogLevel.Debug, text + detail);
    }

    /// <summary>
    /// The text followed by the number (a line written every hit): with no console and no file to write
    /// to, the line is kept in parts and its text made only if it is read.
    /// </summary>
    public void Info(string text, int number)
    {
        lock (_gate)
        {
            if (ToConsole || _file != null) { Write(LogLevel.Info, text + number); return; }
            Keep(new Entry(LogLevel.Info, text, number, true));
        }
    }

    /// <summary>
    /// A detail line of the text followed by the number (a line written every hit), only with debug logging
    /// on: with no console and no file to write to, it is kept in parts and its text made only if it is read.
    /// </summary>
    public void Debug(string text, int number)
    {
        if (!DebugEnabled) return;
        lock (_gate)
        {
            if (ToConsole || _file != null) { Write(LogLevel.Debug, text + number); return; }
            Keep(new Entry(LogLevel.Debug, text, number, true));
        }
    }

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
        Keep(new Entry(level, text, 0, false));
        string line = level == LogLevel.Info ? text : $"[{level}] {text}";
        if (ToConsole)
        {
            try { if (level == LogLevel.Error) Console.Error.WriteLine(line); else Console.WriteLine(line); }
            catch (IOException) { } // a closed console takes nothing, and the game goes on
        }
        return line;
    }

    void Keep(Entry entry) => _lines.Add(entry);

    public bool Contains(string text)
    {
        lock (_gate)
        {
            for (int i = 0; i < _lines.Count; i++) if (_lines[i].Full.Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public int Count(string text)
    {
        lock (_gate)
        {
            int n = 0;
            for (int i = 0; i < _lines.Count; i++) if (_lines[i].Full == text) n++;
            return n;
        }
    }
    public void Clear() { lock (_gate) _lines.Clear(); }
}
