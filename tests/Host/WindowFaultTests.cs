/*
 * Checks the desktop side up to the point where a window would open. One test runs GameLauncher
 * with DISPLAY unset or naming a dead display and expects an exit code and a message. The other
 * two call DisplayCheck.FitProblem and DesktopHost.ScreenshotFolderProblem, which return null when
 * all is well and a sentence when it is not. DISPLAY and Console.Error belong to the whole
 * process, so the first test puts both back in a finally block.
 */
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
        // A null value removes the variable, which makes the "not set" case; the same call in the
        // finally block removes it again if it was absent before.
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

    /// <summary>
    /// On a 1280x720 screen, 5120x2880 is four times each side and fits, while one pixel more on
    /// either side is refused. The last row is far below four times its screen's width of 7680, so
    /// a bound that does not grow with the screen applies too.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720, true)]
    [InlineData(1280, 720, 640, 480, true)] // xvfb-run's own screen: a larger window still works
    [InlineData(5120, 2880, 1280, 720, true)]
    [InlineData(5121, 720, 1280, 720, false)]
    [InlineData(1280, 2881, 1280, 720, false)]
    [InlineData(40000, 40000, 1280, 720, false)] // ended in an X error
    [InlineData(16385, 1000, 7680, 4320, false)]
    public void A_window_may_be_larger_than_the_screen_but_not_far_beyond_it(int width, int height, int screenWidth, int screenHeight, bool fits)
    {
        var problem = DisplayCheck.FitProblem(width, height, screenWidth, screenHeight);
        Assert.Equal(fits, problem == null);
        if (!fits) Assert.Contains($"{width}x{height} is far beyond the screen of {screenWidth}x{screenHeight}", problem);
    }

    [Theory]
    [InlineData("a file in the way")]
    [InlineData("the screenshots folder is a file")]
    [InlineData("fine")]
    public void A_screenshot_folder_that_cannot_be_made_is_a_problem_in_words_not_an_exception(string kind)
    {
        var dir = Path.Combine(Path.GetTempPath(), "shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // A file holds the name "screenshots", so no folder can be made at that path or under it.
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
        // In the good case the folder exists afterwards though the test never made it: the check
        // creates it.
        Assert.Equal(kind == "fine", Directory.Exists(Path.GetDirectoryName(path)));
    }
}
