using System.Numerics;
using Engine;
using Game;

namespace Tests.Soak;

/// <summary>
/// Plays every level of the campaign for five minutes of frames with random input, as a restless
/// player would: keys, clicks anywhere (on the HUD and its panels too), retries after each outcome.
/// Nothing may throw, and the stored progress must never go back.
/// </summary>
public class SoakTests
{
    static readonly Key[] Keys = { Key.W, Key.A, Key.S, Key.D, Key.Space, Key.LeftControl, Key.Q, Key.E, Key.M, Key.Alpha1, Key.LeftShift, Key.C };
    const int FramesPerLevel = 5 * 60 * 30; // five minutes at 30 frames a second

    [Fact]
    public void Every_level_survives_five_minutes_of_random_play_without_losing_progress()
    {
        var dir = Path.Combine(Path.GetTempPath(), "soak-" + Guid.NewGuid().ToString("N"));
        using var host = GameHosts.Game(GameContent.AllScenes(), dir, 1f / 30f);
        var w = host.World;
        w.Settings.SetInt("openlevel", 12);
        var random = new Random(20261223);

        int levels = CountLevels(host);
        Assert.True(levels >= 6, $"the campaign has {levels} levels");
        int highest = w.Settings.GetInt("openlevel");

        for (int level = 1; level <= levels; level++)
        {
            EnterLevel(host, level);
            for (int f = 0; f < FramesPerLevel; f++)
            {
                RandomInput(host, random);
                host.Frame();
                if (w.Scenes.ActiveSceneName != "1" || (w.FindObjectOfType<LevelManager>()?.OutcomeDecided ?? true) && random.Next(60) == 0)
                    EnterLevel(host, level); // home, next or an outcome: the player goes back in
                int open = w.Settings.GetInt("openlevel");
                Assert.True(open >= highest, $"level {level}: stored progress went back from {highest} to {open}");
                highest = open;
            }
            Assert.True(w.ExceptionCount == 0, $"level {level}: {w.FirstException}");
        }

        // What is on disk is what the game holds.
        var reread = new StoredSettings(Path.Combine(dir, "settings.json"), new Log { ToConsole = false });
        Assert.Equal(highest, reread.GetInt("openlevel"));
    }

    static int CountLevels(HeadlessHost host)
    {
        host.World.Settings.SetInt("key", 1);
        host.Load("1");
        host.Frame();
        return host.World.FindByPath("Levels")!.GetComponent<lvl>()!.lvls.Length;
    }

    static void EnterLevel(HeadlessHost host, int level)
    {
        var w = host.World;
        Array.Clear(host.Next.KeysHeld);
        Array.Clear(host.Next.MouseHeld);
        w.Time.TimeScale = 1f;
        w.Settings.SetInt("key", level);
        host.Load("1");
        host.Frame();
        // Through the introduction, so the frames that follow are play.
        var lm = w.FindObjectOfType<LevelManager>();
        var hud = lm?.hudPopupManager;
        if (hud?.CutSceneSkip != null && hud.CutSceneSkip.SceneObject.ActiveInHierarchy) hud.CutSceneSkip.Press();
        host.RunUntil(() => hud?.StartOKButton == null || hud.StartOKButton.SceneObject.ActiveInHierarchy, 15f, $"the OK button of level {level}");
        hud?.StartOKButton?.Press();
        AdService.Of(w).CloseAd();
    }

    static void RandomInput(HeadlessHost host, Random random)
    {
        var next = host.Next;
        // Keys change now and then, as fingers do, rather than every frame.
        if (random.Next(8) == 0)
        {
            var k = Keys[random.Next(Keys.Length)];
            next.KeysHeld[(int)k] = !next.KeysHeld[(int)k];
        }
        if (random.Next(20) == 0) Array.Clear(next.KeysHeld);
        if (random.Next(12) == 0)
        {
            next.MousePosition = new Vector2(random.Next(1280), random.Next(720));
            next.MouseHeld[0] = !next.MouseHeld[0];
        }
        if (random.Next(30) == 0) next.MouseHeld[1] = !next.MouseHeld[1];
        next.MouseDelta = next.MouseHeld[1] ? new Vector2(random.Next(-20, 21), random.Next(-10, 11)) : Vector2.Zero;
        if (random.Next(50) == 0) next.Scroll = random.Next(-2, 3);
        next.PadLeft = random.Next(40) == 0 ? new Vector2((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1) : next.PadLeft;
    }
}
