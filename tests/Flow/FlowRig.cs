/*
 * Builds the small worlds that the flow tests run in. RecordingScenes is the host's scene source
 * and notes the name of each scene it builds. LevelRig creates a HeadlessHost on it, writes the
 * level settings and then puts the level's objects straight into the world, so the rig's own level
 * is not in Built. A test moves time on with Frame or RunFor, acts through fields such as Gm and
 * Lm, and disposes of the rig, which disposes of the host.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Flow;

/// <summary>Scenes that build nothing but record that they were asked for.</summary>
sealed class RecordingScenes : ISceneSource
{
    /// <summary>
    /// Names stay in build order, so Built[^1] is the scene loaded last.
    /// </summary>
    public readonly List<string> Built = new();
    /// <summary>
    /// While this is null a loaded scene comes up empty; a test sets it to put objects into the
    /// world on each load.
    /// </summary>
    public Action<string, World>? Builder { get; set; }
    /// <summary>
    /// Any name passes, and Prepare returns the name itself, which is why Build can cast the
    /// prepared object to a string.
    /// </summary>
    public bool Exists(string name) => true;
    public object Prepare(string name) => name;
    public void Build(object prepared, World world) { Built.Add((string)prepared); Builder?.Invoke((string)prepared, world); }
}

/// <summary>
/// One level built in code the way the level scene wires it: the game manager's object with the HUD
/// builder, the mission controller with its objective table, a hero, a follow camera and the event camera.
/// </summary>
sealed class LevelRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly RecordingScenes Scenes = new();
    public World World => Host.World;
    public LevelManager Lm = null!;
    public GameManager Gm = null!;
    public HUD_PopupManager Hud = null!;
    public ObjectiveManager Om = null!;
    public AudioManager Am = null!;
    public SceneObject Player = null!, PlayerCam = null!, EventCam = null!, GmObject = null!;

    public AdService Ads => AdService.Of(World);
    public AudioSystem Audio => AudioSystem.Of(World);

    /// <summary>
    /// An openLevel below 0 means the same as level: level 3 alone stores 3 under both keys, while
    /// level 1 with openLevel 2 leaves a further level open. The settings are written before Build
    /// so that the components find them when they start. A null videoUnavailable leaves its setting
    /// untouched, and without objectives the mission gets one of 120 seconds.
    /// </summary>
    public LevelRig(bool timed = true, int level = 1, int openLevel = -1, string? videoUnavailable = null, string? dataDir = null,
        Action<LevelManager>? configure = null, params (string Name, string Description, float Time)[] objectives)
    {
        Host = new HeadlessHost(Scenes, dataDir);
        var s = World.Settings;
        s.SetInt(levelmanager.OpenLevelKey, openLevel < 0 ? level : openLevel);
        s.SetInt(levelmanager.SelectedLevelKey, level);
        if (videoUnavailable != null) s.SetString(AdService.UnavailableKey, videoUnavailable);
        Build(timed, configure, objectives.Length == 0 ? new[] { ("Goal", "Reach the goal", 120f) } : objectives);
    }

    void Build(bool timed, Action<LevelManager>? configure, (string Name, string Description, float Time)[] objectives)
    {
        var w = World;
        GmObject = new SceneObject("GameManager", w) { Tag = "GameManager" };
        Gm = GmObject.AddComponent<GameManager>();
        Hud = GmObject.AddComponent<HUD_PopupManager>();
        Am = GmObject.AddComponent<AudioManager>();
        GmObject.AddComponent<LevelHudBuilder>();
        // Fills the AudioManager's public fields by name with silent clips of the same name, which
        // is how Played can ask for them later. A renamed field would give null here and throw.
        foreach (var name in new[] { "Click", "Win", "Lose", "popUpSound", "TaskSound" })
            typeof(AudioManager).GetField(name)!.SetValue(Am, new AudioClip(name, 8000, new float[800]));

        Player = new SceneObject("Hero", w) { Tag = "Player" };
        Player.AddComponent<PlaceholderHero>();
        PlayerCam = new SceneObject("PlayerCamera", w) { Tag = "MainCamera" };
        PlayerCam.AddComponent<Camera>();
        PlayerCam.AddComponent<PlaceholderFollowCamera>().target = Player.Transform;
        EventCam = new SceneObject("EventCamera", w);
        // Switched off before its components go on, so that they do not start along with the
        // player's camera.
        EventCam.SetActive(false);
        EventCam.AddComponent<Camera>();
        var orbit = EventCam.AddComponent<EventCamera>();
        orbit.Target = Player.Transform; orbit.RotateSpeed = 1f;

        var lmObject = new SceneObject("LevelManager", w) { Tag = "LevelManager" };
        lmObject.SetActive(false); // wired before anything of it starts
        Om = lmObject.AddComponent<ObjectiveManager>();
        Om.objectives = objectives.Select(o => new ObjectiveManager.Objectives { ObjectiveName = o.Name, ObjectiveDescription = o.Description, ObjectiveTime = o.Time }).ToArray();
        Lm = lmObject.AddComponent<LevelManager>();
        Lm.LevelDescription = "Find the honey tree before sunset";
        Lm.gameManager = Gm; Lm.objectiveManager = Om; Lm.hudPopupManager = Hud; Lm.AudioManager = Am;
        Lm.Player = Player; Lm.PlayerCamera = PlayerCam; Lm.EventCamera = EventCam;
        Lm.isTimeTrial = timed;
        // Runs after the rig's own wiring and before the object is switched on, so a test can
        // replace a value set above and the mission still starts with the new one.
        configure?.Invoke(Lm);
        lmObject.SetActive(true);
    }

    public void Frame() => Host.Frame();
    public void RunFor(float s) => Host.RunFor(s);

    /// <summary>Runs the introduction to its OK button and presses it.</summary>
    public void PressOkAfterIntro() => Host.PastBriefing();

    public bool Played(string clip, int sinceFrame = 0) => Audio.WasPlayed(clip, sinceFrame);

    public void Dispose() => Host.Dispose();
}
