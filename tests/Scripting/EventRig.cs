using System.Numerics;
using Engine;
using Game;

namespace Tests.Scripting;

/// <summary>Counts the named messages that events send to an object.</summary>
public sealed class EventProbe : Component
{
    public readonly List<string> Received = new();
    public void Arrived() => Received.Add("Arrived");
    public void Hello() => Received.Add("Hello");
    public void Passed() => Received.Add("Passed");
    public void Failed() => Received.Add("Failed");
    public void Shake(float duration) => Received.Add("Shake " + duration);
    public void SetNewTarget(Transform t) => Received.Add("SetNewTarget " + t.SceneObject.Name);
    public void Done() => Received.Add("Done");
}

/// <summary>Records, in the late frame step, which keys still went down for a reader after the frame steps.</summary>
public sealed class LateKeyProbe : Component
{
    public int ESeen, EscapeSeen;
    protected internal override void OnLateFrame()
    {
        if (Input.GetKeyDown(Key.E)) ESeen++;
        if (Input.GetKeyDown(Key.Escape)) EscapeSeen++;
    }
}

/// <summary>An inventory that keeps what the events give it.</summary>
public sealed class RecordingInventory : Component, IHeroInventory
{
    public int cash;
    public readonly List<(int Id, int Quantity)> Items = new();
    public readonly List<int> Equipment = new();
    public void SwapWeapon() { }
    public bool RemoveItem(int itemId, int amount) => false;
    public bool AddItem(int id, int quantity) { Items.Add((id, quantity)); return true; }
    public bool AddEquipment(int id) { Equipment.Add(id); return true; }
    public bool AddCash(int amount) { cash += amount; return true; }
}

/// <summary>
/// A world for scripted events built in code: a hero tagged "Player" (the shared hero) with a status, an
/// event object whose steps the test adds in order, a dialogue line with its box and name, and a probe.
/// </summary>
public sealed class EventRig : IDisposable
{
    public readonly HeadlessHost Host = new() { FrameTime = 0.02f };
    public World World => Host.World;
    public SharedGameState Shared => SharedGameState.Of(World);
    public readonly SceneObject Hero, EventObject, Panel, LineObject;
    public readonly StatusC Status;
    public readonly EventActivator Activator;
    public readonly Text Line, Speaker;
    public readonly Image Box;
    public readonly EventProbe Probe;

    public EventRig(EventActivator.StartConditions start = EventActivator.StartConditions.None, bool freeze = false)
    {
        var w = World;
        Hero = new SceneObject("Hero", w) { Tag = Tags.Player };
        Status = Hero.AddComponent<StatusC>();
        Shared.mainPlayer = Hero;

        Panel = new SceneObject("Panel", w);
        var boxObject = new SceneObject("Box", w, Panel.Transform);
        Box = boxObject.AddComponent<Image>();
        LineObject = new SceneObject("Line", w, boxObject.Transform);
        Line = LineObject.AddComponent<Text>();
        Speaker = new SceneObject("Speaker", w, boxObject.Transform).AddComponent<Text>();
        boxObject.SetActive(false);

        EventObject = new SceneObject("Event", w);
        Activator = EventObject.AddComponent<EventActivator>();
        Activator.startCondition = start;
        Activator.freezePlayerDuringEvent = freeze;
        Probe = EventObject.AddComponent<EventProbe>();
    }

    /// <summary>Adds the next step of the event.</summary>
    public EventSetting Step(ParametersType type, Action<EventSetting>? set = null)
    {
        var s = EventObject.AddComponent<EventSetting>();
        s.type = type;
        set?.Invoke(s);
        return s;
    }

    /// <summary>A dialogue step on the rig's line.</summary>
    public EventSetting Say(string text) => Step(ParametersType.Dialogue, s =>
    {
        s.message = text; s.showText = Line; s.textBoxVar = Box; s.nameText = Speaker; s.stringVar = "Owl";
    });

    /// <summary>Adds to counter 0: a visible trace that the steps after a point ran.</summary>
    public EventSetting Count(int counter = 0) => Step(ParametersType.ControlVariable, s => { s.intVar = counter; s.intVar2 = 1; s.math = IntValueSet.Plus; });

    /// <summary>One press of the key and a frame without it, so the next press goes down again.</summary>
    public void Tap(Key key) { Host.Press(key); Host.Frame(); }

    public SceneObject Thing(string name, Vector3 at = default)
    {
        var o = new SceneObject(name, World);
        o.Transform.Position = at;
        return o;
    }

    public bool Logged(string text) => World.Log.Lines.Any(l => l.Text.Contains(text));

    public void Dispose() => Host.Dispose();
}
