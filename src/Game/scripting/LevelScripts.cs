#pragma warning disable CS8981 // lower-case class names are the scene data's names
using System.Collections;
using Engine;

namespace Game.Scripting;

/// <summary>How the small level scripts reach the mission: through the game manager on their game manager object.</summary>
static class LevelScript
{
    /// <summary>The mission controller the game manager on that object works with, else the level's; logged when there is none.</summary>
    public static LevelManager? Mission(Component script, SceneObject? gamemanager)
    {
        var mission = gamemanager?.GetComponent<GameManager>()?.levelManager
                      ?? script.World.FindWithTag("LevelManager")?.GetComponent<LevelManager>();
        if (mission == null) script.World.Log.Error($"Level script '{script.Name}': no mission controller for the level's result");
        return mission;
    }
}

/// <summary>Raises a flag and wins the level 5.5 seconds after it starts.</summary>
public class Lvl4scr : Component
{
    public const float WinDelay = 5.5f;

    public SceneObject? gamemanager;
    public SceneObject? flaganimator;

    protected internal override void OnStart()
    {
        var flag = flaganimator?.GetComponent<StateMachineAnimator>();
        if (flag != null) flag.Enabled = true;
        else World.Log.Error($"Flag script '{Name}': no animation state machine on the flag");
        CallLater(nameof(win), WinDelay);
    }

    public void win() => LevelScript.Mission(this, gamemanager)?.Succeeded();
}

/// <summary>A volume that wins the level (or loses it, when <see cref="go"/> is clear) when the hero walks in; it reports once.</summary>
public class Lvl6scr : Component
{
    public SceneObject? gamemanager;
    public bool go;

    bool _reported;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (_reported || !other.CompareTag(Tags.Player)) return;
        var mission = LevelScript.Mission(this, gamemanager);
        if (mission == null) return;
        _reported = true;
        if (go) mission.Succeeded();
        else mission.Failed();
    }
}

/// <summary>16 seconds after it starts, shows the quiz and starts the cutscene camera.</summary>
public class Lvl3scr : Component
{
    public const float QuizDelay = 16f;

    public SceneObject? quizgame;
    public SceneObject? teacher;
    public SceneObject? cam;

    protected internal override void OnStart() => StartSequence(startg());

    IEnumerator startg()
    {
        yield return Wait.Seconds(QuizDelay);
        if (quizgame == null) { World.Log.Error($"Quiz script '{Name}': no quiz object"); yield break; }
        quizgame.SetActive(true);
        var cutscene = cam?.GetComponent<LevelStartCutscene>();
        if (cutscene == null) { World.Log.Error($"Quiz script '{Name}': no cutscene camera"); yield break; }
        // The camera object waits switched off in the scene, so that its camera does not show before.
        cam!.SetActive(true);
        cutscene.Enabled = true;
    }
}

/// <summary>Swaps two environment objects half a second after the hero, on foot or in the vehicle, enters its volume.</summary>
public class changeenv : Component
{
    public const float SwapDelay = 0.5f;

    public string tagname = "";
    public SceneObject? env1;
    public SceneObject? env2;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Player) || other.CompareTag(Tags.PlayerVehicle)) CallLater(nameof(st), SwapDelay);
    }

    public void st()
    {
        if (env1 == null || env2 == null) { World.Log.Error($"Scenery swap '{Name}': an environment is missing"); return; }
        env1.SetActive(false);
        env2.SetActive(true);
    }
}

/// <summary>
/// Puts the level's own textures on a list of shared materials when the level starts. Every object of the
/// scene that uses such a material changes with it, so the old textures are put back when the level ends:
/// the other missions of the scene keep their own look.
/// </summary>
public class lvl1scr : Component
{
    public Material[] chmats = Array.Empty<Material>();
    public Texture[] chtexts = Array.Empty<Texture>();

    Texture?[] _before = Array.Empty<Texture?>();

    protected internal override void OnStart()
    {
        _before = new Texture?[chmats.Length];
        for (int i = 0; i < chmats.Length; i++)
        {
            if (chmats[i] == null) { World.Log.Error($"Material swap '{Name}': material {i} is missing"); return; }
            if (i >= chtexts.Length || chtexts[i] == null) { World.Log.Error($"Material swap '{Name}': no texture for material {i}"); return; }
            _before[i] = chmats[i].mainTexture;
            chmats[i].mainTexture = chtexts[i];
        }
    }

    protected internal override void OnRemoved() => Restore();

    /// <summary>Puts back the textures the materials had before this level changed them.</summary>
    public void Restore()
    {
        for (int i = 0; i < _before.Length && i < chmats.Length; i++)
            if (chmats[i] != null && i < chtexts.Length && chmats[i].mainTexture == chtexts[i]) chmats[i].mainTexture = _before[i];
        _before = Array.Empty<Texture?>();
    }
}

/// <summary>Looks up the level's game manager, level-progress store and HUD when it starts; nothing more.</summary>
public class Level1 : Component
{
    public GameManager? GM;
    public levelmanager? LM;
    public HUD_PopupManager? hudM;

    protected internal override void OnStart()
    {
        var holder = World.FindWithTag(Tags.GameManager);
        GM = holder?.GetComponent<GameManager>();
        LM = holder?.GetComponent<levelmanager>();
        hudM = holder?.GetComponent<HUD_PopupManager>();
    }
}
