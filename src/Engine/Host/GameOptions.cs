using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>Command-line options of the executable.</summary>
public sealed class GameOptions
{
    /// <summary>The command line these options were read from (handed on as it is to a program the game starts).</summary>
    public string[] Arguments { get; private set; } = Array.Empty<string>();
    public bool Headless, Bench, CheckContent, Fullscreen, Help, Version, DebugLog;
    public string? Scene, Screenshot, DataDir, BenchCase, BenchArgument, Record, Replay;
    public int Width = 1280, Height = 720;
    /// <summary>The window size came from the command line (it wins over the stored one).</summary>
    public bool SizeGiven;
    public int? Frames;

    /// <summary>How an option takes its values.</summary>
    public enum Takes { Nothing, Value, OptionalValues }

    /// <summary>One option: its name, the name of its values, the help line and what it sets from the values it took.</summary>
    public sealed record Option(string Name, Takes Takes, string ValueName, string Description, Action<GameOptions, IReadOnlyList<string>> Apply)
    {
        public string? Alias { get; init; }
        /// <summary>How many values an option of optional values takes at most (each one not starting with '-').</summary>
        public int MostValues { get; init; } = 1;
        /// <summary>The left column of the help: name, alias and values, as typed.</summary>
        public string Synopsis => Takes switch
        {
            Takes.Value => $"{Name} {ValueName}",
            Takes.OptionalValues => $"{Name} [{ValueName}]",
            _ => Alias == null ? Name : $"{Name}, {Alias}",
        };
    }

    /// <summary>Every option; the parser and the help both read this table, so neither can miss one.</summary>
    public static readonly IReadOnlyList<Option> All = new Option[]
    {
        new("--scene", Takes.Value, "NAME", "start in the scene NAME instead of the main menu", (o, v) => o.Scene = v[0]),
        new("--width", Takes.Value, "W", "window width in pixels (default 1280)", (o, v) => { o.Width = Positive("--width", v[0]); o.SizeGiven = true; }),
        new("--height", Takes.Value, "H", "window height in pixels (default 720)", (o, v) => { o.Height = Positive("--height", v[0]); o.SizeGiven = true; }),
        new("--fullscreen", Takes.Nothing, "", "start in fullscreen (F11 switches in the window)", (o, _) => o.Fullscreen = true),
        new("--frames", Takes.Value, "N", "exit after N frames", (o, v) => o.Frames = Positive("--frames", v[0])),
        new("--screenshot", Takes.Value, "PATH", "write the last frame as a PNG to PATH (with --frames)", (o, v) => o.Screenshot = v[0]),
        new("--data-dir", Takes.Value, "DIR", "keep settings, progress, log and screenshots in DIR", (o, v) => o.DataDir = v[0]),
        new("--headless", Takes.Nothing, "", "no window: step the scene, exit non-zero on any unhandled error", (o, _) => o.Headless = true),
        new("--check-content", Takes.Nothing, "", "load every scene and template and list every error", (o, _) => o.CheckContent = true),
        new("--bench", Takes.OptionalValues, "CASE [ARGUMENT]", "print frame-time and allocation figures (every case, or CASE; source builds only)", (o, v) =>
        {
            o.Bench = true;
            o.BenchCase = v.Count > 0 ? v[0] : null;
            // One argument of the case itself: --bench window 9
            o.BenchArgument = v.Count > 1 ? v[1] : null;
        }) { MostValues = 2 },
        new("--debug-log", Takes.Nothing, "", "also write the detail of every hit to the console and game.log", (o, _) => o.DebugLog = true),
        new("--record", Takes.Value, "FILE", "record this session's input into FILE (written when the game closes)", (o, v) => o.Record = v[0]),
        new("--replay", Takes.Value, "FILE", "play a recorded session back (with --headless, or in the window) and print how it ended", (o, v) => o.Replay = v[0]),
        new("--version", Takes.Nothing, "", "print the version and exit", (o, _) => o.Version = true),
        new("--help", Takes.Nothing, "", "print this help and exit", (o, _) => o.Help = true) { Alias = "-h" },
    };

    const string SeeHelp = "(see --help for the options)";

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message that names the option.</summary>
    public static GameOptions Parse(string[] args)
    {
        var o = new GameOptions { Arguments = (string[])args.Clone() };
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            var option = Find(a) ?? throw new ArgumentException($"Unknown option '{a}' {SeeHelp}");
            var values = new List<string>(2);
            if (option.Takes == Takes.Value)
                values.Add(i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value {SeeHelp}"));
            else if (option.Takes == Takes.OptionalValues)
                while (values.Count < option.MostValues && i + 1 < args.Length && !args[i + 1].StartsWith('-'))
                    values.Add(args[++i]);
            option.Apply(o, values);
        }
        return o;
    }

    static Option? Find(string name)
    {
        foreach (var option in All)
            if (option.Name == name || option.Alias == name) return option;
        return null;
    }

    static int Positive(string name, string value)
        => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : throw new ArgumentException($"{name} needs a positive whole number, not '{value}' {SeeHelp}");

    /// <summary>One line per option, the descriptions lined up in a column.</summary>
    public static string OptionLines()
    {
        int width = 0;
        foreach (var option in All) width = Math.Max(width, option.Synopsis.Length);
        var text = new StringBuilder();
        foreach (var option in All)
            text.Append("  ").Append(option.Synopsis.PadRight(width + 2)).Append(option.Description).Append('\n');
        return text.ToString();
    }

    /// <summary>The data folder: the option, else the XDG data home of the game.</summary>
    public string ResolveDataDir(string gameFolderName)
    {
        if (!string.IsNullOrEmpty(DataDir)) return Path.GetFullPath(DataDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, gameFolderName);
    }
}
