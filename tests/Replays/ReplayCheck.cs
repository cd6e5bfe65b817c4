using System.Text.RegularExpressions;
using Engine;
using Game;

namespace Tests.Replays;

/// <summary>
/// Plays recordings headless the way <c>--replay</c> does and fails with the mission, the frame and what
/// diverged. Recordings live in the repository's tests folder (a winning run of mission N is
/// tests/Replays/missionNN.wprp).
/// </summary>
static partial class ReplayCheck
{
    public const string Extension = ".wprp";

    /// <summary>The repository's tests/NAME folder, found up from the test binaries.</summary>
    public static string Folder(string name)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "tests", name);
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException($"No tests/{name} folder above {AppContext.BaseDirectory}");
    }

    /// <summary>The mission a file is the run of: missionNN.wprp is mission NN; 0 for any other name.</summary>
    public static int MissionOf(string path)
    {
        var m = MissionName().Match(Path.GetFileName(path));
        return m.Success ? int.Parse(m.Groups[1].Value) : 0;
    }

    [GeneratedRegex(@"^mission(\d+)\.wprp$")]
    private static partial Regex MissionName();

    /// <summary>
    /// Replays the file to its end; fails naming the mission when the game threw, and with
    /// <paramref name="exact"/> when play went another way at all, naming the frame. <paramref name="afterPlay"/>
    /// then checks the world (its stored settings are the play's); a winning run is checked by its outcome,
    /// since a fair change of the game may move the hero a hair, and its failure message names the frame
    /// where play first went another way (<see cref="Diverged"/>).
    /// </summary>
    public static ReplayOutcome Play(string path, Action<ReplayOutcome, World>? afterPlay = null, bool exact = true)
    {
        var recording = Recording.Read(path);
        using var session = new ReplaySession(recording, Path.GetFileName(path));
        var outcome = session.PlayToEnd();
        string who = $"{Path.GetFileName(path)} (mission {MissionInRecording(recording)})";
        if (exact && outcome.Divergence != null) Assert.Fail($"{who}: {outcome.Divergence}");
        if (outcome.Exceptions > 0) Assert.Fail($"{who}: {outcome.Exceptions} errors in the replay, the first: {session.World.FirstException}");
        afterPlay?.Invoke(outcome, session.World);
        return outcome;
    }

    /// <summary>
    /// For a failure message: "; the mission went another way at frame N (...)" where its course first
    /// differed, and where the hero's steps first did; "" when every mark matched.
    /// </summary>
    public static string Diverged(ReplayOutcome outcome) =>
        (outcome.CourseDivergence != null ? "; " + outcome.CourseDivergence : "")
        + (outcome.Divergence != null ? "; the hero's steps first differed: " + outcome.Divergence : "");

    /// <summary>The mission the recording played, as its marks say (0 when none was entered).</summary>
    static int MissionInRecording(InputRecording recording)
    {
        foreach (var mark in recording.Marks) if (mark.Mission > 0) return mark.Mission;
        return 0;
    }
}
