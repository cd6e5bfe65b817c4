using System.Numerics;
using Engine;

namespace Benchmarks;

/// <summary>
/// Benchmark case "hero": the level scene "1" with its busiest mission selected; the hero runs, turns,
/// jumps and sprints under scripted keys and mouse while the orbiting camera follows it.
/// </summary>
public static class HeroBenchmark
{
    public static int Run()
    {
        GameContent.RegisterAssets();
        int level = BusiestLevel(out int components);
        HeadlessHost Running()
        {
            var host = Open(level);
            StartMission(host);
            new SceneObject("HeroScript", host.World).AddComponent<ScriptedPlayer>();
            return host;
        }
        BenchmarkSuite.Settle(Running);
        using var host = Running();
        BenchmarkSuite.Measure($"hero: mission {level} of scene 1 ({components} components), the hero running, jumping and turning under the orbit camera", host);
        return 0;
    }

    static HeadlessHost Open(int level)
    {
        var host = new HeadlessHost(GameContent.AllScenes());
        GameContent.Install(host.World);
        host.World.Settings.SetInt(levelmanager.OpenLevelKey, 99);
        host.World.Settings.SetInt(levelmanager.SelectedLevelKey, level);
        host.Load(SceneNames.Campaign);
        host.Step(2);
        return host;
    }

    /// <summary>The mission whose level root holds the most components once started.</summary>
    static int BusiestLevel(out int most)
    {
        int best = 1;
        most = -1;
        for (int level = 1; level <= 9; level++)
        {
            using var host = Open(level);
            var root = host.World.FindByPath($"Level{level}");
            if (root == null) break;
            int count = host.World.FindObjectsOfType<Component>().Count;
            if (count > most) { most = count; best = level; }
        }
        return best;
    }

    /// <summary>Presses the introduction's OK button once the mission shows it.</summary>
    internal static void StartMission(HeadlessHost host)
    {
        for (int i = 0; i < 600; i++)
        {
            var ok = host.World.FindObjectOfType<HUD_PopupManager>()?.StartOKButton;
            if (ok != null && ok.IsActiveAndEnabled && ok.SceneObject.ActiveInHierarchy) { ok.Press(); break; }
            host.Frame();
        }
        host.Step(30);
    }

    /// <summary>Runs forward, strafes in turns, jumps every couple of seconds and drags the view with the right button.</summary>
    internal sealed class ScriptedPlayer : Component
    {
        int _frame;

        protected override void OnFrame()
        {
            int f = _frame++;
            Press(Input.Next, f);
            if (f % 600 == 30) World.FindWithTag(Tags.Player)?.SendMessage("OnSprint", true, MessageOptions.DontRequireReceiver);
        }

        /// <summary>The keys and mouse of frame <paramref name="f"/> of the script (the window benchmark plays the same).</summary>
        internal static void Press(InputFrame next, int f)
        {
            next.KeysHeld[(int)Key.W] = f % 240 < 200;
            next.KeysHeld[(int)Key.A] = f % 480 is > 60 and < 120;
            next.KeysHeld[(int)Key.D] = f % 480 is > 300 and < 360;
            next.KeysHeld[(int)Key.Space] = f % 120 < 10;
            next.MouseHeld[1] = f % 300 < 90;
            next.MouseDelta = next.MouseHeld[1] ? new Vector2(6f, MathF.Sin(f * 0.05f) * 2f) : Vector2.Zero;
        }
    }
}
