using Engine;

namespace Game;

/// <summary>The text of <c>--help</c>: the options, the data folder this run would use and where the controls are listed.</summary>
public static class GameHelp
{
    public const string ControlsPage =
        "Controls: in a level press Escape and choose Controls on the pause panel; README.md lists them too.";

    public static string Text(GameOptions options) =>
        $"{Program.Title} {Program.Version}\n" +
        "Usage: Game [options]\n\n" +
        "Options:\n" +
        GameOptions.OptionLines() + "\n" +
        $"Data folder: {options.ResolveDataDir(Program.DataFolderName)} (settings, progress, log, screenshots)\n" +
        ControlsPage + "\n";
}
