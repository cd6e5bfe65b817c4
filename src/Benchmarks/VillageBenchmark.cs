using Engine;

namespace Benchmarks;

/// <summary>
/// Benchmark case "village": the fair day (mission 12) with its villagers walking their rounds, and the barn
/// dance (mission 11) with the prompts coming and a lit button pressed now and then.
/// </summary>
public static class VillageBenchmark
{
    public static int Run()
    {
        BenchmarkSuite.Settle(() => Enter(12));
        using (var host = Enter(12)) BenchmarkSuite.Measure("village: mission 12, four villagers on the navigation grid", host);
        BenchmarkSuite.Settle(Dancing);
        using (var host = Dancing()) BenchmarkSuite.Measure("village: mission 11, the dance pad and its prompts", host);
        return 0;
    }

    static HeadlessHost Dancing()
    {
        var host = Enter(11);
        var w = host.World;
        var stage = w.FindByPath("Level11/Goals/Chain/OntoTheStage")!;
        w.FindObjectOfType<LevelManager>()!.Player!.Transform.Position = stage.Transform.Position;
        host.RunUntil(() => w.FindObjectOfType<Lvl7scr>() != null, 5f, "the dance floor");
        var game = w.FindObjectOfType<Lvl7scr>()!;
        // Every prompt answered, so the minigame runs for the whole measurement (it is won at 10 points).
        game.score = -1000;
        var answer = new SceneObject("Answer", w).AddComponent<PressLitButton>();
        answer.game = game;
        return host;
    }

    static HeadlessHost Enter(int level)
    {
        var host = new HeadlessHost(GameContent.Scenes());
        GameContent.Install(host.World);
        var w = host.World;
        w.Settings.SetInt(levelmanager.OpenLevelKey, level);
        w.Settings.SetInt(levelmanager.SelectedLevelKey, level);
        host.Load("1");
        var hud = w.FindObjectOfType<HUD_PopupManager>()!;
        host.RunUntil(() => hud.StartOKButton!.SceneObject.ActiveInHierarchy, 15f, "the OK button");
        hud.StartOKButton!.Press();
        AdService.Of(w).CloseAd();
        return host;
    }

    /// <summary>A stand-in player that presses the lit button a second after it lights.</summary>
    sealed class PressLitButton : Component
    {
        public Lvl7scr? game;
        float _waited;

        protected override void OnFrame()
        {
            if (game == null || !game.canpress) { _waited = 0f; return; }
            _waited += Time.Delta;
            if (_waited >= 1f) game.buttons[game.currentval].Press();
        }
    }
}
