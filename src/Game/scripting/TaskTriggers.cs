using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Scripting;

/// <summary>The plain hand-over of the small chain elements.</summary>
static class ChainElement
{
    /// <summary>Activates the next element of the chain and removes this one; the last element stays.</summary>
    public static void ActivateNext(Component element)
    {
        var parent = element.Transform.Parent;
        if (parent == null || parent.ChildCount <= 1) return;
        parent.GetChild(1).SceneObject.SetActive(true);
        element.Remove(element.SceneObject);
    }
}

/// <summary>A 3D arrow that keeps pointing at the current checkpoint.</summary>
public class ArrowPointer : Component
{
    protected internal override void OnFrame()
    {
        var current = World.FindWithTag(CheckPointSystem.CurrentTag);
        if (current == null) return;
        var to = current.Transform.Position - Transform.Position;
        if (to.LengthSquared() < 1e-8f) return;
        Transform.LookAt(current.Transform.Position, Vector3.UnitY);
    }
}

/// <summary>A volume the hero must not enter: entering it loses the level.</summary>
public class AvoidObject : Component
{
    protected internal override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        var mission = LevelContext.Of(World).Mission;
        if (mission == null) { World.Log.Error($"Forbidden area '{Name}': no mission controller on an object tagged \"LevelManager\""); return; }
        mission.Failed();
    }
}

/// <summary>The goal of a race: a rival that reaches it first loses the level for the player.</summary>
public class RaceDestination : Component
{
    public LevelManager? LM;

    protected internal override void OnStart()
        => LM = LevelContext.Of(World).Mission;

    protected internal override void OnTriggerEnter(Collider other)
    {
        World.Log.Info(other.SceneObject.Name);
        if (!other.CompareTag(Tags.Rival)) return;
        if (LM == null) { World.Log.Error($"Race destination '{Name}': no mission controller"); return; }
        LM.Failed();
    }
}

/// <summary>
/// A teleporter of a chain: under cover of the screen fader it moves the hero to the target place, swaps
/// the old and the new environment and hands over to the next element.
/// </summary>
public class Transponder : Component
{
    public Transform? TargetLocation;
    public LevelManager? LM;
    public SceneObject? OldEnv;
    public SceneObject? NewEnv;

    protected internal override void OnStart() => LM = LevelContext.Of(World).Mission;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Player)) StartSequence(Transpond(other));
    }

    /// <summary>The screen fader: the HUD beside the mission controller, else the level's HUD.</summary>
    ScreenFader? Fader()
    {
        if (LM == null) return null;
        var hud = LM.GetComponent<HUD_PopupManager>() ?? LM.hudPopupManager ?? LM.gameManager?.hudPopupManager;
        return hud?.fader;
    }

    IEnumerator Transpond(Collider other)
    {
        if (LM == null) { World.Log.Error($"Transponder '{Name}': no mission controller"); yield break; }
        var fader = Fader();
        if (fader == null) { World.Log.Error($"Transponder '{Name}': no screen fader on the HUD"); yield break; }
        fader.FadeIn(1f);
        yield return Wait.Seconds(0.5f);

        if (TargetLocation == null) { World.Log.Error($"Transponder '{Name}': no target location"); yield break; }
        var hero = other.Transform;
        hero.Position = TargetLocation.Position;
        hero.Rotation = TargetLocation.Rotation;
        if (OldEnv == null || NewEnv == null) { World.Log.Error($"Transponder '{Name}': an environment is missing"); yield break; }
        if (!NewEnv.ActiveInHierarchy && OldEnv.ActiveSelf)
        {
            NewEnv.SetActive(true);
            OldEnv.SetActive(false);
        }
        else if (NewEnv.ActiveInHierarchy && !OldEnv.ActiveSelf)
        {
            NewEnv.SetActive(false);
            OldEnv.SetActive(true);
        }
        yield return Wait.Seconds(0.5f);

        ActivateNext();
        fader.FadeOut(1f);
    }

    public void ActivateNext() => ChainElement.ActivateNext(this);
}

/// <summary>A plain element of a chain; its only operation is the hand-over.</summary>
public class SimpleCheckpoint : Component
{
    public TriggerType triggerType;
    public LevelManager? LM;

    protected internal override void OnStart() => LM = LevelContext.Of(World).Mission;

    public void ActivateNext() => ChainElement.ActivateNext(this);
}

/// <summary>A plain element of a chain that stands for a completed objective; its only operation is the hand-over.</summary>
public class ObjectiveComplete : Component
{
    public LevelManager? LM;
    public string ObjectiveName = "";
    public TriggerType triggerType;

    protected internal override void OnStart() => LM = LevelContext.Of(World).Mission;

    public void ActivateNext() => ChainElement.ActivateNext(this);
}
