using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>Command-line options of the executable.</summary>
public sealed class GameOptions
{
    public bool Headless, Bench, CheckContent, Fullscreen, Help, Version;
    public string? Scene, Screenshot, DataDir, BenchCase;
    public int Width = 1280, Height = 720;
    public int? Frames;

    /// <summary>How an option takes its value.</summary>
    public enum Takes { Nothing, Value, OptionalValue }

    /// <summary>One option: its name, the name of its value, the help line and what it sets.</summary>
    public sealed record Option(string Name, Takes Takes, string ValueName, string Description, Action<GameOptions, string?> Apply)
    {
        public string? Alias { get; init; }
        /// <summary>The left column of the help: name, alias and value, as typed.</summary>
        public string Synopsis => Takes switch
        {
            Takes.Value => $"{Name} {ValueName}",
            Takes.OptionalValue => $"{Name} [{ValueName}]",
            _ => Alias == null ? Name : $"{Name}, {Alias}",
        };
    }

    /// <summary>Every option; the parser and the help both read this table, so neither can miss one.</summary>
    public static readonly IReadOnlyList<Option> All = new Option[]
    {
        new("--scene", Takes.Value, "NAME", "start in the scene NAME instead of the main menu", (o, v) => o.Scene = v),
        new("--width", Takes.Value, "W", "window width in pixels (default 1280)", (o, v) => o.Width = Positive("--width", v!)),
        new("--height", Takes.Value, "H", "window height in pixels (default 720)", (o, v) => o.Height = Positive("--height", v!)),
        new("--fullscreen", Takes.Nothing, "", "start in fullscreen (F11 switches in the window)", (o, _) => o.Fullscreen = true),
        new("--frames", Takes.Value, "N", "exit after N frames", (o, v) => o.Frames = Positive("--frames", v!)),
        new("--screenshot", Takes.Value, "PATH", "write the last frame as a PNG to PATH (with --frames)", (o, v) => o.Screenshot = v),
        new("--data-dir", Takes.Value, "DIR", "keep settings, progress, log and screenshots in DIR", (o, v) => o.DataDir = v),
        new("--headless", Takes.Nothing, "", "no window: step the scene, exit non-zero on any unhandled error", (o, _) => o.Headless = true),
        new("--check-content", Takes.Nothing, "", "load every scene and template and list every error", (o, _) => o.CheckContent = true),
        new("--bench", Takes.OptionalValue, "CASE", "print frame-time and allocation figures (every case, or CASE; source builds only)", (o, v) => { o.Bench = true; o.BenchCase = v; }),
        new("--version", Takes.Nothing, "", "print the version and exit", (o, _) => o.Version = true),
        new("--help", Takes.Nothing, "", "print this help and exit", (o, _) => o.Help = true) { Alias = "-h" },
    };

    const string SeeHelp = "(see --help for the options)";

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message that names the option.</summary>
    public static GameOptions Parse(string[] args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            var option = Find(a) ?? throw new ArgumentException($"Unknown option '{a}' {SeeHelp}");
            string? value = null;
            bool next = i + 1 < args.Length;
            if (option.Takes == Takes.Value)
                value = next ? args[++i] : throw new ArgumentException($"{a} needs a value {SeeHelp}");
            else if (option.Takes == Takes.OptionalValue && next && !args[i + 1].StartsWith('-'))
                value = args[++i];
            option.Apply(o, value);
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
