using System.Reflection;
using Engine;

namespace Game;

public static class Program
{
    public const string Title = "Wildpaw: Missions";
    public const string DataFolderName = "wildpaw";

    /// <summary>The game's version: the project's Version property, stamped into the assembly at build.</summary>
    public static string Version { get; } =
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Parses the options and answers --help and --version; otherwise starts the game.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        GameOptions options;
        try { options = GameOptions.Parse(args); }
        catch (ArgumentException e) { errors.WriteLine(e.Message); return 2; }
        if (options.Help) { output.Write(GameHelp.Text(options)); return 0; }
        if (options.Version) { output.WriteLine($"{Title} {Version}"); return 0; }
        return GameLauncher.Run(options);
    }
}
