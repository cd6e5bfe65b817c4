using System.Collections;
using Engine;

namespace Game.Scripting;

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

    /// <summary>Set while the hero is on its way: one trip at a time.</summary>
    bool _sending;

    protected internal override void OnTriggerEnter(Collider other) => Send(other);

    /// <summary>Switched on with the hero already standing on it: no entry comes, so a stay stands in for it.</summary>
    protected internal override void OnTriggerStay(Collider other) => Send(other);

    void Send(Collider other)
    {
        if (_sending || !other.CompareTag(Tags.Player)) return;
        _sending = true;
        StartSequence(Transpond(other));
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
        _sending = false;
    }

    public void ActivateNext() => ChainElement.ActivateNext(this);
}
