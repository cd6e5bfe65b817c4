using System.Collections;
using System.Numerics;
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
    /// <summary>Enemies nearer than this to the arrival are set back to it, so the hero does not land in reach of a blow.</summary>
    public float arrivalClearance = 8f;
    /// <summary>A foe within this distance of the arrival is what the hero and the camera face when it lands.</summary>
    public float arrivalLookRange = 30f;
    /// <summary>The camera's pitch at the arrival: a little above level, so what stands ahead is in view.</summary>
    public float arrivalPitch = 8f;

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
        ClearArrival(TargetLocation.Position, TargetLocation.Forward);
        FaceWhatLiesAhead(hero);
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

    /// <summary>
    /// Sets every enemy within <see cref="arrivalClearance"/> of the arrival back to that distance, on its
    /// own side when it stands ahead of the hero, else straight ahead (behind the arrival lies the wall).
    /// </summary>
    void ClearArrival(Vector3 arrival, Vector3 forward)
    {
        var flatForward = MathX.Normalized(new Vector3(forward.X, 0, forward.Z));
        foreach (var enemy in World.FindAllWithTag(Tags.Enemy))
        {
            var t = enemy.Transform;
            var away = new Vector3(t.Position.X - arrival.X, 0, t.Position.Z - arrival.Z);
            if (away.Length() >= arrivalClearance) continue;
            var dir = away.Length() > 1e-3f ? Vector3.Normalize(away) : flatForward;
            if (Vector3.Dot(dir, flatForward) < 0.3f) dir = flatForward;
            t.Position = new Vector3(arrival.X + dir.X * arrivalClearance, t.Position.Y, arrival.Z + dir.Z * arrivalClearance);
        }
    }

    /// <summary>Turns the hero to the nearest foe in range and the camera behind it; with none in range both stay as they are.</summary>
    void FaceWhatLiesAhead(Transform hero)
    {
        var at = hero.Position;
        Vector3 best = default;
        float bestD = arrivalLookRange;
        foreach (var enemy in World.FindAllWithTag(Tags.Enemy))
        {
            if (!enemy.ActiveInHierarchy || enemy.GetComponent<StatusC>() is not { dead: false }) continue;
            var to = new Vector3(enemy.Transform.Position.X - at.X, 0, enemy.Transform.Position.Z - at.Z);
            float d = to.Length();
            if (d < 1e-3f || d >= bestD) continue;
            bestD = d;
            best = to / d;
        }
        if (best == default) return;
        hero.Rotation = Rotation.LookRotation(best);
        var f = hero.Forward;
        var camera = SharedGameState.Of(World).heroCamera;
        if (camera != null && SceneObject.Alive(camera.SceneObject) && camera.SceneObject.GetComponent<ARPGcameraC>() is { } orbit)
            orbit.FaceHeading(MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg, arrivalPitch);
    }

    public void ActivateNext() => ChainElement.ActivateNext(this);
}
