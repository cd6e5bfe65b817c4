/*
 * Supplies the scene pieces and recording components for physics tests. The builders create an
 * object, place it and attach its collider. EventLog and Walker are components for such objects:
 * one records callbacks as text, the other drives a mover on every physics step.
 */
using System.Numerics;
using Engine;

namespace Tests.Physics;

/// <summary>Builds small physics scenes in code.</summary>
static class Kit
{
    public static SceneObject Box(World w, string name, Vector3 pos, Vector3 size, bool trigger = false, int layer = 0, Quaternion? rot = null)
    {
        var o = new SceneObject(name, w) { Layer = layer };
        o.Transform.Position = pos;
        if (rot != null) o.Transform.Rotation = rot.Value;
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        // fields set after the component joined: rebuild its shape
        w.Physics.Refresh(c);
        return o;
    }

    public static SceneObject Ground(World w, float size = 40f)
    {
        var o = new SceneObject("Ground", w) { Layer = Layers.Ground };
        var m = new MeshCollider();
        // The plane is built before the component is attached, so no refresh follows, unlike in
        // Box.
        m.SetPlane(size, size, 4);
        o.AddComponent(m);
        return o;
    }

    public static (SceneObject obj, CharacterMover mover) Mover(World w, string name, Vector3 feet, int layer = 0)
    {
        var o = new SceneObject(name, w) { Layer = layer };
        o.Transform.Position = feet;
        var m = o.AddComponent<CharacterMover>();
        return (o, m);
    }
}

/// <summary>Writes every trigger and collision callback it gets, with the physics step number.</summary>
sealed class EventLog : Component
{
    /// <summary>
    /// Trigger lines read like "enter Zone 12": kind, name, step. Tests split them at spaces and
    /// parse the third word, so the logged names must hold no space. Collision lines carry no step.
    /// </summary>
    public readonly List<string> lines = new();
    string Step => World.Physics.StepCount.ToString();
    protected internal override void OnTriggerEnter(Collider other) => lines.Add($"enter {other.Name} {Step}");
    protected internal override void OnTriggerStay(Collider other) => lines.Add($"stay {other.Name} {Step}");
    protected internal override void OnTriggerExit(Collider other) => lines.Add($"exit {other.Name} {Step}");
    protected internal override void OnCollisionEnter(Collision c) => lines.Add($"hit {c.collider.Name}");
    protected internal override void OnCollisionExit(Collision c) => lines.Add($"part {c.collider.Name}");
    /// <summary>
    /// Matches by prefix, so "enter" counts the entries of all objects and "enter Hero" only those
    /// whose name begins with Hero.
    /// </summary>
    public int Count(string prefix) => lines.Count(l => l.StartsWith(prefix));
}

/// <summary>Moves its capsule mover by a fixed velocity (with a downward push) on every physics step.</summary>
sealed class Walker : Component, IMoverContactReceiver
{
    public Vector3 speed;
    public float push = 2f;
    public CharacterMover mover = null!;
    public readonly List<MoverContact> contacts = new();
    /// <summary>
    /// The field stays null until the component starts, and the physics step uses it unchecked, so
    /// the object needs a CharacterMover.
    /// </summary>
    protected internal override void OnStart() => mover = GetComponent<CharacterMover>()!;
    protected internal override void OnPhysicsStep()
    {
        float dt = Time.Delta;
        // The push is a steady speed, not an acceleration: each step asks for push * dt downwards
        // and nothing builds up.
        mover.Move(speed * dt + new Vector3(0, -push * dt, 0));
    }
    public void OnMoverContact(MoverContact contact) => contacts.Add(contact);
}
