using System.Numerics;
using Engine;
using Game;

namespace Tests.Player;

/// <summary>A joystick stand-in that publishes a fixed move vector.</summary>
public sealed class FixedStick : Component, IMoveStick
{
    public Vector2 position;
    public Vector3 MoveInput => new(position.X, 0f, position.Y);
}

/// <summary>Presses the hero's capsule mover onto the ground (or not) every frame, before the other components run.</summary>
public sealed class GroundPress : Component
{
    public bool grounded = true;
    protected internal override void OnFrame()
    {
        var mover = GetComponent<CharacterMover>();
        if (mover != null) mover.Move(grounded ? new Vector3(0, -0.05f, 0) : new Vector3(0, 0.001f, 0));
    }
}

/// <summary>
/// A headless world with a floor and helpers to build a hero in code: a capsule mover, a status, the
/// attack controller and optional companions, all created together the way a spawned template is.
/// </summary>
sealed class HeroRig : IDisposable
{
    public readonly HeadlessHost Host;
    public World World => Host.World;
    public SceneObject Hero = null!;
    public SceneObject Model = null!;
    public StatusC Status = null!;
    public AttackTriggerC Attack = null!;

    public HeroRig()
    {
        GameContent.RegisterAssets();
        Host = new HeadlessHost();
        World.Random.Reseed(7);
        var floor = new SceneObject("Floor", World) { Tag = "Ground" };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { size = new Vector3(200, 1, 200) });
    }

    /// <summary>Builds the hero: mover, status, the extras, then the attack controller, each created once the tree exists.</summary>
    public HeroRig Build(Action<AttackTriggerC>? attack = null, Action<SceneObject>? extras = null, Action<StatusC>? status = null,
        bool clipPlayer = true, StateMachineDefinition? machine = null, Action<SceneObject>? after = null)
    {
        World.BeginBatch();
        try
        {
            Hero = new SceneObject("Hero", World);
            Hero.Transform.Position = new Vector3(0, 0.05f, 0);
            Model = new SceneObject("Model", World, Hero.Transform);
            new SceneObject("Body", World, Model.Transform);
            if (machine != null) Model.AddComponent<StateMachineAnimator>().controller = machine;
            else if (clipPlayer) Model.AddComponent<ClipPlayer>().playAutomatically = false;
            Hero.AddComponent(new CharacterMover { radius = 0.4f, height = 1.4f, center = new Vector3(0, 0.7f, 0) });
            Status = (StatusC)Hero.AddComponent(new StatusC { atk = 20, matk = 7 });
            extras?.Invoke(Hero);
            var a = new AttackTriggerC { mainModel = Model, attackPrefab = Carrier(), attackButton = "Fire1" };
            attack?.Invoke(a);
            Attack = (AttackTriggerC)Hero.AddComponent(a);
            status?.Invoke(Status);
            after?.Invoke(Hero);
        }
        finally { World.EndBatch(); }
        Host.Frame();
        return this;
    }

    /// <summary>A one-clip-per-hit combo of clips of the given lengths.</summary>
    public static AnimationClip?[] Combo(params float[] lengths)
    {
        var clips = new AnimationClip?[lengths.Length];
        for (int i = 0; i < lengths.Length; i++) clips[i] = Clip($"swing{i + 1}", lengths[i], "Body");
        return clips;
    }

    public static AnimationClip Clip(string name, float length, string path, WrapMode wrap = WrapMode.Once, float angle = 30f)
    {
        var clip = new AnimationClip(name, length, wrap);
        clip.Curve(path).Rotation = new[] { RotationKey.FromEuler(0, new Vector3(angle, 0, 0)), RotationKey.FromEuler(length, new Vector3(angle, 0, 0)) };
        return clip;
    }

    /// <summary>A carrier template: the damage carrier alone, so copies stay put and can be counted.</summary>
    public static SceneObject Carrier(Action<BulletStatusC>? configure = null)
    {
        var t = new SceneObject("Swing");
        var b = t.AddComponent<BulletStatusC>();
        configure?.Invoke(b);
        return t;
    }

    public List<BulletStatusC> Carriers() => World.FindObjectsOfType<BulletStatusC>();

    public bool Logged(string text) => World.Log.Lines.Any(l => l.Text == text);

    public void Frame() => Host.Frame();
    public void RunFor(float s) => Host.RunFor(s);

    /// <summary>Steps until game time reaches t.</summary>
    public void RunUntilTime(float t)
    {
        while (World.Time.Time < t - 1e-5f) Host.Frame();
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
