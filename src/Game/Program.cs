using Engine;

namespace Game;

public static class Program
{
    public const string Title = "Wildpaw: Missions";
    public const string DataFolderName = "wildpaw";

    public static int Main(string[] args)
    {
        GameOptions options;
        try { options = GameOptions.Parse(args); }
        catch (ArgumentException e) { Console.Error.WriteLine(e.Message); return 2; }
        return GameLauncher.Run(options);
    }
}
