using System.Numerics;
using Engine;
using Game;

namespace Tests.Player;

/// <summary>
/// A headless world stepped at the physics rate (one physics step per frame) with a flat ground and a
/// hero carrying a capsule mover, a status, the motor and the input controller.
/// </summary>
sealed class MotorRig : IDisposable
{
    public readonly HeadlessHost Host;
    public World World => Host.World;
    public readonly SceneObject Hero;
    public readonly CharacterMover Mover;
    public readonly StatusC Status;
    public readonly CharacterMotorC Motor;
    public readonly PlayerInputControllerC Controls;

    public MotorRig(Vector3? heroAt = null, Action<PlayerInputControllerC>? configure = null, bool ground = true)
    {
        Host = new HeadlessHost { FrameTime = 0.02f };
        if (ground) Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
        Hero = new SceneObject("Hero", World) { Tag = "Player" };
        Hero.Transform.Position = heroAt ?? Vector3.Zero;
        Mover = Hero.AddComponent<CharacterMover>();
        Status = Hero.AddComponent<StatusC>();
        Motor = Hero.AddComponent<CharacterMotorC>();
        Controls = Hero.AddComponent<PlayerInputControllerC>();
        configure?.Invoke(Controls);
    }

    public SceneObject Box(string name, Vector3 center, Vector3 size, Quaternion? rotation = null, string tag = "Untagged")
    {
        var o = new SceneObject(name, World) { Tag = tag };
        o.Transform.Position = center;
        if (rotation != null) o.Transform.Rotation = rotation.Value;
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        World.Physics.Refresh(c);
        return o;
    }

    public Vector3 Position => Hero.Transform.Position;

    /// <summary>Lets the hero settle on the ground.</summary>
    public MotorRig Settle(int frames = 10) { Host.Step(frames); return this; }

    public void Frames(int n) => Host.Step(n);

    public void Hold(Key key, bool held = true) => Host.Hold(key, held);

    /// <summary>Holds a key for that many frames, then releases it.</summary>
    public void Tap(Key key, int frames = 1)
    {
        Host.Hold(key);
        Host.Step(frames);
        Host.Hold(key, false);
    }

    /// <summary>Steps until the condition holds (at most the given seconds); returns the highest hero height seen.</summary>
    public float HighestUntil(Func<bool> done, float seconds)
    {
        float top = Position.Y;
        for (int i = 0; i < (int)(seconds / Host.FrameTime); i++)
        {
            Host.Frame();
            top = MathF.Max(top, Position.Y);
            if (done()) break;
        }
        return top;
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}

/// <summary>Moves its object at a constant velocity in every physics step (a lift or a ferry).</summary>
sealed class Conveyor : Component
{
    public Vector3 velocity;
    protected internal override void OnPhysicsStep() => Transform.Position += velocity * Time.Delta;
}

/// <summary>Counts the motor's named messages.</summary>
sealed class MotorEvents : Component
{
    public int jumps, falls, lands;
    public void OnJump() => jumps++;
    public void OnFall() => falls++;
    public void OnLand() => lands++;
}
