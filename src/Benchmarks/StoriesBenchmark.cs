using System.Numerics;
using Engine;

namespace Benchmarks;

/// <summary>
/// Benchmark case "stories": the open valley with its villagers standing by, a talk window typing page after
/// page, and the Elder Owl's event typing line after line.
/// </summary>
public static class StoriesBenchmark
{
    public static int Run()
    {
        using (var host = Enter()) BenchmarkSuite.Measure("stories: the valley, villagers and quest standing by", host);
        using (var host = Enter())
        {
            var w = host.World;
            var talk = w.FindByPath("Stories/WeaverMouse")!.GetComponent<DialogueC>()!;
            w.FindWithTag(Tags.Player)!.Transform.Position = talk.Transform.Position + new Vector3(0, 0.05f, -1.5f);
            host.Step(3);
            talk.Talking();
            new SceneObject("Reader", w).AddComponent<RetypeTalk>().talk = talk;
            BenchmarkSuite.Measure("stories: a talk window typing (game paused)", host);
        }
        using (var host = Enter())
        {
            var w = host.World;
            var elder = w.FindByPath("Stories/ElderOwl")!.GetComponent<EventActivator>()!;
            elder.ActivateEvent();
            new SceneObject("Reader", w).AddComponent<RetypeLine>().activator = elder;
            BenchmarkSuite.Measure("stories: an event line typing (game frozen)", host);
        }
        return 0;
    }

    static HeadlessHost Enter()
    {
        var host = new HeadlessHost(GameContent.Scenes());
        GameContent.Install(host.World);
        host.Load(SceneNames.Level1);
        host.Step(3);
        LevelContext.Of(host.World).Manager!.StartOK();
        AdService.Of(host.World).CloseAd();
        host.Step(2);
        return host;
    }

    /// <summary>Starts the page's typing again whenever it has finished, so every measured frame types.</summary>
    sealed class RetypeTalk : Component
    {
        public DialogueC? talk;
        protected override void OnFrame()
        {
            if (talk != null && !talk.begin) talk.AnimateText(talk.wordComplete[0], talk.wordComplete[1], talk.wordComplete[2], talk.wordComplete[3]);
        }
    }

    /// <summary>Types the event's current line again whenever it has finished.</summary>
    sealed class RetypeLine : Component
    {
        public EventActivator? activator;
        protected override void OnFrame()
        {
            var line = activator?.Steps[activator.runEvent].showText?.SceneObject.GetComponent<AnimateText>();
            if (line != null && !line.begin) line.StartAnimate(line.wordComplete);
        }
    }
}
