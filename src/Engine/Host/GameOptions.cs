using System.Globalization;

namespace Engine;

/// <summary>Command-line options of the executable.</summary>
public sealed class GameOptions
{
    public bool Headless, Bench, CheckContent, Fullscreen;
    public string? Scene, Screenshot, DataDir, BenchCase, BenchArgument;
    public int Width = 1280, Height = 720;
    public int? Frames;

    public const string Usage =
        "Options: --scene NAME  --frames N  --screenshot PATH  --width W  --height H  --fullscreen\n" +
        "         --data-dir DIR  --headless  --check-content  --bench [CASE [ARGUMENT]]";

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message.</summary>
    public static GameOptions Parse(string[] args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            int Int()
            {
                var v = Value();
                return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
                    ? n : throw new ArgumentException($"{a} needs a positive whole number, not '{v}'");
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--bench":
                    o.Bench = true;
                    if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.BenchCase = args[++i];
                    // One argument of the case itself: --bench window 9
                    if (o.BenchCase != null && i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.BenchArgument = args[++i];
                    break;
                case "--check-content": o.CheckContent = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--scene": o.Scene = Value(); break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--width": o.Width = Int(); break;
                case "--height": o.Height = Int(); break;
                case "--frames": o.Frames = Int(); break;
                case "--help": case "-h": throw new ArgumentException(Usage);
                default: throw new ArgumentException($"Unknown option '{a}'\n{Usage}");
            }
        }
        return o;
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
