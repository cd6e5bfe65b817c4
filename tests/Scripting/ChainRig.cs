using System.Numerics;
using Engine;
using Game;

namespace Tests.Scripting;

/// <summary>
/// A level built in code for the checkpoint chain: the game manager's object with the HUD, the mission
/// controller with its objective table, a hero on a capsule mover with an animation state machine, the
/// hero's vehicle and a rival racer, all standing far from the origin until a test walks them somewhere.
/// </summary>
sealed class ChainRig : IDisposable
{
    public static readonly Vector3 Away = new(-50, 0, -50);

    public readonly HeadlessHost Host = new() { FrameTime = 0.02f };
    public World World => Host.World;
    public LevelManager Lm = null!;
    public GameManager Gm = null!;
    public HUD_PopupManager Hud = null!;
    public SceneObject Hero = null!, Vehicle = null!, Rival = null!;
    public StateMachineAnimator Animator = null!;

    public ChainRig(bool timed = false, params string[] objectives)
    {
        var w = World;
        w.Settings.SetInt(levelmanager.OpenLevelKey, 1);
        w.Settings.SetInt(levelmanager.SelectedLevelKey, 1);
        var gmObject = new SceneObject("GameManager", w) { Tag = "GameManager" };
        Gm = gmObject.AddComponent<GameManager>();
        Hud = gmObject.AddComponent<HUD_PopupManager>();
        gmObject.AddComponent<AudioManager>();
        gmObject.AddComponent<LevelHudBuilder>();

        Hero = new SceneObject("Hero", w) { Tag = "Player" };
        Hero.Transform.Position = Away;
        Hero.AddComponent<CharacterMover>();
        Animator = Hero.AddComponent<StateMachineAnimator>();
        Animator.controller = HeroStates();

        Vehicle = Body("Car", "PlayerVehicle");
        Rival = Body("Rival", "Rival");

        var lmObject = new SceneObject("LevelManager", w) { Tag = "LevelManager" };
        lmObject.SetActive(false);
        var om = lmObject.AddComponent<ObjectiveManager>();
        if (objectives.Length == 0) objectives = new[] { "Goal" };
        om.objectives = objectives.Select(n => new ObjectiveManager.Objectives { ObjectiveName = n, ObjectiveDescription = "Do " + n, ObjectiveTime = 100f }).ToArray();
        Lm = lmObject.AddComponent<LevelManager>();
        Lm.gameManager = Gm; Lm.objectiveManager = om; Lm.hudPopupManager = Hud;
        Lm.Player = Hero;
        Lm.isTimeTrial = timed;
        lmObject.SetActive(true);
        Host.Frame();
        // The on-screen controls as they are during play.
        Hud.onShowHUD();
        Hud.onshowcontrol();
    }

    SceneObject Body(string name, string tag)
    {
        var o = new SceneObject(name, World) { Tag = tag };
        o.Transform.Position = Away + new Vector3(0, 0, -10);
        o.AddComponent(new BoxCollider { size = new Vector3(1, 1, 1) });
        o.AddComponent(new Rigidbody { isKinematic = true });
        return o;
    }

    static StateMachineDefinition HeroStates()
    {
        var def = new StateMachineDefinition("Hero");
        var baseLayer = def.AddLayer();
        foreach (var s in new[] { "Idle", "Pick", "Push" }) baseLayer.AddState(s, new AnimationClip("c_" + s, 1f, WrapMode.Loop));
        var upper = def.AddLayer("Upper", 1f);
        foreach (var s in new[] { "Rest", "Wave" }) upper.AddState(s, new AnimationClip("u_" + s, 1f, WrapMode.Loop));
        return def;
    }

    /// <summary>A chain parent with checkpoints at x = 0, 10, 20 ...; only the first is active.</summary>
    public (SceneObject Parent, CheckPointSystem[] Points) Chain(int count, Action<int, CheckPointSystem>? configure = null, int markers = 1)
    {
        var parent = new SceneObject("Chain", World);
        var points = new CheckPointSystem[count];
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("CP" + i, World, parent.Transform);
            o.Transform.Position = new Vector3(10 * i, 0, 0);
            if (i > 0) o.SetActive(false);
            o.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(3, 3, 3) });
            for (int m = 0; m < markers; m++) new SceneObject("Marker" + m, World, o.Transform);
            points[i] = o.AddComponent<CheckPointSystem>();
            points[i].AutoAction = true;
            configure?.Invoke(i, points[i]);
        }
        return (parent, points);
    }

    /// <summary>A trigger box with one component of the given kind.</summary>
    public T Volume<T>(string name, Vector3 at, Transform? parent = null, bool active = true) where T : Component, new()
    {
        var o = new SceneObject(name, World, parent);
        o.Transform.Position = at;
        if (!active) o.SetActive(false);
        o.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(3, 3, 3) });
        return o.AddComponent<T>();
    }

    /// <summary>Puts the object at a place and lets two physics steps see it there.</summary>
    public void Put(SceneObject who, Vector3 at)
    {
        who.Transform.Position = at;
        Host.Step(2);
    }

    public void Leave(SceneObject who) => Put(who, Away);

    public bool ControlsShown => Hud.PauseButton!.SceneObject.ActiveSelf && Hud.PlayerControls!.Enabled;

    public string State(int layer) => Animator.GetCurrentStateInfo(layer).name ?? "";
    public string NextState(int layer) => Animator.GetNextStateInfo(layer).name ?? "";

    public void Dispose()
    {
        Host.Dispose();
    }
}
