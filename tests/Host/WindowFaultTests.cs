using Engine;
using Engine.Desktop;
using Game;

namespace Tests.Host;

/// <summary>What the window run does where it cannot open a window or write a screenshot; no window is opened here.</summary>
[Collection(RunAlone.Name)]
public class WindowFaultTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(":4093")] // no server answers on that display
    public void Without_a_reachable_display_the_window_run_ends_with_a_message_and_its_code(string? display)
    {
        if (!OperatingSystem.IsLinux()) return;
        var old = Environment.GetEnvironmentVariable("DISPLAY");
        var errors = new StringWriter();
        var oldError = Console.Error;
        Environment.SetEnvironmentVariable("DISPLAY", display);
        Console.SetError(errors);
        int code;
        try
        {
            code = GameLauncher.Run(GameOptions.Parse(new[] { "--scene", "Menu", "--frames", "5", "--data-dir", Path.Combine(Path.GetTempPath(), "window-" + Guid.NewGuid().ToString("N")) }));
        }
        finally
        {
            Console.SetError(oldError);
            Environment.SetEnvironmentVariable("DISPLAY", old);
        }
        Assert.Equal(DesktopLauncher.NoDisplayExitCode, code);
        Assert.Contains("--headless", errors.ToString());
        Assert.Contains(display == null ? "DISPLAY is not set" : $"'{display}' cannot be opened", errors.ToString());
    }

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(800, 600, true)]
    [InlineData(1281, 720, false)]
    [InlineData(40000, 40000, false)]
    public void A_window_fits_when_the_screen_holds_it(int width, int height, bool fits)
    {
        var problem = DisplayCheck.FitProblem(width, height, 1280, 720);
        Assert.Equal(fits, problem == null);
        if (!fits) Assert.Contains($"{width}x{height} does not fit the screen of 1280x720", problem);
    }

    [Theory]
    [InlineData("a file in the way")]
    [InlineData("the screenshots folder is a file")]
    [InlineData("fine")]
    public void A_screenshot_folder_that_cannot_be_made_is_a_problem_in_words_not_an_exception(string kind)
    {
        var dir = Path.Combine(Path.GetTempPath(), "shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "screenshots"), "a file");
        var path = kind switch
        {
            "a file in the way" => Path.Combine(dir, "screenshots", "deeper", "x.png"),
            "the screenshots folder is a file" => Path.Combine(dir, "screenshots", "x.png"),
            _ => Path.Combine(dir, "elsewhere", "x.png"),
        };
        var problem = DesktopHost.ScreenshotFolderProblem(path, out var full);
        Assert.Equal(path, full);
        Assert.Equal(kind == "fine", problem == null);
        Assert.Equal(kind == "fine", Directory.Exists(Path.GetDirectoryName(path)));
    }
}
