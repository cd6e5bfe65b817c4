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
        Case("stories: the valley, villagers and quest standing by", Enter);
        Case("stories: a talk window typing (game paused)", Talking);
        Case("stories: an event line typing (game frozen)", EventTyping);
        return 0;
    }

    static void Case(string name, Func<HeadlessHost> make)
    {
        BenchmarkSuite.Settle(make);
        using var host = make();
        BenchmarkSuite.Measure(name, host);
    }

    static HeadlessHost Talking()
    {
        var host = Enter();
        var w = host.World;
        var talk = w.FindByPath("Stories/WeaverMouse")!.GetComponent<DialogueC>()!;
        w.FindWithTag(Tags.Player)!.Transform.Position = talk.Transform.Position + new Vector3(0, 0.05f, -1.5f);
        host.Step(3);
        // A page long enough to type through the whole measurement.
        var line = new string('a', 150);
        talk.message = new[] { new TextDialogue { textLine1 = line, textLine2 = line, textLine3 = line, textLine4 = line } };
        talk.Talking();
        return host;
    }

    static HeadlessHost EventTyping()
    {
        var host = Enter();
        var elder = host.World.FindByPath("Stories/ElderOwl")!.GetComponent<EventActivator>()!;
        elder.Steps[1].message = new string('a', 400);
        elder.ActivateEvent();
        return host;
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
}
