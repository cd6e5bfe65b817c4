/*
 * Carries out one step of a scripted event. EventActivator.Run calls Activate from its loop, and
 * Activate picks the effect by the step's type; the same fields (boolVar, intVar, target and the
 * like) mean something different from one type to the next. Cases that break go on to NextEvent at
 * the bottom, while cases that return have left the flow to a wait, a jump or the end of the
 * event. Freezes and the hidden HUD are held in the name of the Activator, so ending the event
 * gives them back.
 */
using Engine;

namespace Game.Scripting;

/// <summary>What each kind of step does when it runs.</summary>
public partial class EventSetting
{
    /// <summary>Runs this step.</summary>
    public void Activate()
    {
        // A new case has to choose its exit with care. After break the event moves on; after
        // return nothing here continues it, so something else must resume, redirect or end it, or
        // it stays on this step with eventRunning still true.
        switch (type)
        {
            case ParametersType.Dialogue: StartDialogue(); return;
            case ParametersType.Wait: WaitHere(); StartSequence(Waiting()); return;
            case ParametersType.ActivateOtherEvent: ActivateOtherEvent(); return;
            // A missing prefab or spawn point is only logged; the event goes on either way.
            case ParametersType.SpawnPrefabAtObject: SpawnPrefab(targetIsPlayer ? 1 : 0); break;
            case ParametersType.GoToEvent: GoToEvent(intVar); return;
            case ParametersType.FreezeAll:
                // Held by the event, so its end lifts it even when no step clears it.
                if (boolVar) Shared.Hold(FreezeKind.All, Activator); else Shared.Release(FreezeKind.All, Activator);
                break;
            // Returns only when the mover will report back. A move without sendBack, or one that
            // could not be set up, goes straight to the next step.
            case ParametersType.MoveObjectTowards: if (MoveObjectTowards()) return; break;
            case ParametersType.EnableObject: SetTarget()?.SceneObject.SetActive(true); break;
            case ParametersType.DisableObject: SetTarget()?.SceneObject.SetActive(false); break;
            // Goes on to the next step unless the deleted object carries the event itself.
            case ParametersType.DeleteObject: if (DeleteObject()) return; break;
            case ParametersType.PlayLegacyAnimation: PlayLegacyAnimation(); break;
            case ParametersType.PlayStatixAnimation: PlayStatixAnimation(); break;
            case ParametersType.ControlBoolean:
                // An index that IsFlag rejects changes nothing, and the event still goes on.
                if (IsFlag(intVar)) Shared.globalBoolean[intVar] = boolVar;
                break;
            case ParametersType.ControlVariable:
                // The current value is combined with intVar2 by the chosen operation and written
                // back to the same slot.
                if (IsFlag(intVar)) Shared.globalInt[intVar] = Apply(math, Shared.globalInt[intVar], intVar2);
                break;
            case ParametersType.ConditionCheck: ConditionCheck(); return;
            case ParametersType.PlayBGM: PlayBgm(); break;
            case ParametersType.PlayOneShotAudio:
                if (target == null) World.Log.Warning("No Audio Source");
                else AudioOn(target).PlayOneShot(audiClip);
                break;
            case ParametersType.ChangeScene: ChangeScene(); break;
            case ParametersType.SetObjectLocation:
                // Relative to the target's parent, whereas SetObjectAtObjectPosition writes the
                // world position.
                if (SetTarget() != null && target != null) target.LocalPosition = vector3Var;
                break;
            case ParametersType.SetObjectRotation:
                if (SetTarget() != null && target != null)
                {
                    // With target2 set, its angles replace vector3Var in the step itself, so the
                    // earlier angles are not there for a later run.
                    if (target2 != null) vector3Var = target2.EulerAngles;
                    target.EulerAngles = vector3Var;
                }
                break;
            case ParametersType.SetObjectAtObjectPosition:
            {
                var t = SetTarget();
                // The pose is copied once; the target does not follow target2 afterwards.
                if (t != null && target2 != null) { t.Position = target2.Position; t.Rotation = target2.Rotation; }
                else World.Log.Warning("You didn't assign Target yet");
                break;
            }
            case ParametersType.LookAtTarget: LookAtTarget(); break;
            case ParametersType.StopMovingAndLooking:
            {
                var mover = SetTarget()?.SceneObject.GetComponent<MovingLookingEvent>();
                // Moving and looking are stopped independently: a flag left false keeps that
                // activity as it is.
                if (mover != null) { if (boolVar) mover.onMoving = false; if (boolVar2) mover.onLooking = false; }
                break;
            }
            case ParametersType.SetParent:
                // The hero replaces target2 only when one is found; otherwise an assigned target2
                // remains the parent.
                if (boolVar && FindHero(World) is { } parentHero) target2 = parentHero.Transform;
                if (target != null && target2 != null) target.SetParent(target2);
                break;
            case ParametersType.Unparent: target?.DetachFromParent(); break;
            case ParametersType.AmbientEditor: SetSkyFog(); break;
            case ParametersType.LightEditor: SetLight(); break;
            case ParametersType.FadeImage: StartFade(); break;
            case ParametersType.MoveImage: StartMoveImage(); break;
            case ParametersType.ScreenShake: ShakeCamera(); break;
            // Returns because going on to NextEvent would carry on with an event that has just
            // ended.
            case ParametersType.BreakEvent: Activator.EndEvent(); return;
            case ParametersType.SetCameraTarget: SetCameraTarget(); break;
            case ParametersType.LockCamera:
                if (boolVar) Shared.Hold(FreezeKind.Camera, Activator); else Shared.Release(FreezeKind.Camera, Activator);
                break;
            case ParametersType.AddCash:
                // Without an inventory the step is skipped; Inventory has already logged the case
                // of a hero who carries none.
                if (Inventory() is { } purse && !purse.AddCash(intVar)) World.Log.Warning("The hero's inventory keeps no cash");
                break;
            // Added as it stands, so a negative intVar takes points away.
            case ParametersType.AddSkillPoint: if (HeroStatus() is { } s1) s1.skillPoint += intVar; break;
            case ParametersType.AddStatusPoint: if (HeroStatus() is { } s2) s2.statusPoint += intVar; break;
            case ParametersType.AddItem:
                if (Inventory() is { } bag && !bag.AddItem(intVar, intVar2)) World.Log.Warning($"The hero did not take item {intVar}");
                break;
            case ParametersType.AddEquipment:
                if (Inventory() is { } bag2 && !bag2.AddEquipment(intVar)) World.Log.Warning($"The hero did not take equipment {intVar}");
                break;
            // Negative values become 0. At 0, EventActivator.ActivateTrigger refuses key-started
            // events until the scale is raised again.
            case ParametersType.SetTimeScale: Time.TimeScale = Math.Max(0f, floatVar3); break;
            case ParametersType.AddQuest:
                // A hero without a quest list gets one here, so the quest is still recorded.
                if (SceneObject.Alive(Shared.mainPlayer))
                {
                    var hero = Shared.mainPlayer!;
                    (hero.GetComponent<QuestStatC>() ?? hero.AddComponent<QuestStatC>()).AddQuest(intVar);
                }
                break;
            // With no target the message goes to the event's own object.
            case ParametersType.SendMessage:
                (target != null ? target.SceneObject : SceneObject).SendMessage(msgString, null, MessageOptions.DontRequireReceiver);
                break;
            default:
                // Logged and then passed over, so an unknown kind does not leave the event stuck.
                World.Log.Error($"Event '{Name}': step kind {(int)type} is unknown; skipped");
                break;
        }
        NextEvent();
    }

    /// <summary>The hero's inventory; none (logged) when the hero has none yet.</summary>
    IHeroInventory? Inventory()
    {
        var hero = Shared.mainPlayer;
        // No living hero gives null without a log entry; only a living hero without an inventory
        // is logged.
        if (!SceneObject.Alive(hero)) return null;
        var bag = hero!.GetComponent<IHeroInventory>();
        if (bag == null) World.Log.Warning("The hero carries no inventory");
        return bag;
    }

    /// <summary>
    /// Null when there is no living hero or the hero has no StatusC; the point steps then do
    /// nothing.
    /// </summary>
    StatusC? HeroStatus()
    {
        var hero = Shared.mainPlayer;
        return SceneObject.Alive(hero) ? hero!.GetComponent<StatusC>() : null;
    }

    /// <summary>
    /// Hands over to the event of <see cref="objectVar"/>. This event ends first, so its freeze goes with
    /// it instead of staying for good.
    /// </summary>
    void ActivateOtherEvent()
    {
        var other = objectVar != null && objectVar.IsAlive ? objectVar.GetComponent<EventActivator>() : null;
        // Ending first also lets an event restart itself. If step 3 names its own object, EndEvent
        // sets runEvent from 3 to 0 and clears eventRunning, so ActivateEvent passes its guard and
        // starts at step 0. In the reverse order the guard would refuse it.
        Activator.EndEvent();
        // This event has ended by now, so a missing partner leaves it idle instead of going on to
        // the next step.
        if (other == null) { World.Log.Warning("You didn't assign Target yet"); return; }
        other.ActivateEvent();
    }

    /// <summary>Spawns <see cref="objectVar"/> at the target (mode 0) or at the hero (mode 1).</summary>
    public void SpawnPrefab(int mode)
    {
        if (objectVar == null) { World.Log.Warning("You didn't assign Prefab yet"); return; }
        Transform? at;
        // Any mode other than 1 counts as the target.
        if (mode == 1)
        {
            at = FindHero(World)?.Transform;
            if (at == null) { World.Log.Warning("No Player in the scene"); return; }
        }
        else
        {
            at = target;
            if (at == null || !at.SceneObject.IsAlive) { World.Log.Warning("You didn't assign Spawn at Target yet"); return; }
        }
        var copy = World.Spawn(objectVar, at.Position, at.Rotation);
        // Sent to the new copy, not to the prefab or the event's object; an empty msgString sends
        // nothing.
        if (!string.IsNullOrEmpty(msgString)) copy.SendMessage(msgString, null, MessageOptions.DontRequireReceiver);
    }

    /// <summary>True when the event waits for the mover to arrive.</summary>
    bool MoveObjectTowards()
    {
        var t = SetTarget();
        // Unlike SetParent, a missing hero clears target2 here, so the step warns and does not
        // move anything.
        if (boolVar5) target2 = World.FindWithTag(Tags.Player)?.Transform;
        if (t == null || target2 == null) { World.Log.Warning("You didn't assign Destination Object at Target yet"); return false; }
        // An existing mover is reused, so a second move step redirects the first instead of
        // running beside it.
        var mover = t.SceneObject.GetComponent<MovingLookingEvent>() ?? t.SceneObject.AddComponent<MovingLookingEvent>();
        mover.destinationObject = target2;
        mover.moveSpeed = floatVar;
        mover.useCharacterController = boolVar;
        mover.reachDistance = floatVar2;
        mover.sendMsgWhenReact = msgString;
        mover.stopWhenReach = stopMoving;
        mover.onMoving = true;
        // With boolVar2 false, any looking begun by an earlier step carries on.
        if (boolVar2) { mover.lookAtObject = target2; mover.lockYAngle = boolVar3; mover.onLooking = true; }
        // Without sendBack the movement runs on while the event takes its next steps.
        if (!sendBack) return false;
        mover.source = this;
        mover.stopSending = false;
        WaitHere();
        return true;
    }

    /// <summary>True when the step deleted the event's own object: the event ends there, no further step runs.</summary>
    bool DeleteObject()
    {
        var t = SetTarget();
        if (t == null) return false;
        // Deleting an ancestor counts as well: for an event on a lamp inside a house, removing the
        // house takes the event with it.
        bool own = t.SceneObject == SceneObject || Transform.IsChildOf(t);
        // Ended before the removal, so the freezes and HUD are given back while the object still
        // exists.
        if (own) Activator.EndEvent();
        World.Remove(t.SceneObject);
        return own;
    }

    /// <summary>The target's animated model: its <see cref="StatusC.mainModel"/> when it has one.</summary>
    SceneObject? AnimatedTarget()
    {
        var t = SetTarget();
        if (t == null) return null;
        // A missing or dead model falls back to the target object itself.
        var model = t.SceneObject.GetComponent<StatusC>()?.mainModel;
        return model != null && model.IsAlive ? model : t.SceneObject;
    }

    /// <summary>
    /// Plays animClip on the model, or stops it when boolVar is set. The clip is looked up by its
    /// name throughout.
    /// </summary>
    void PlayLegacyAnimation()
    {
        var obj = AnimatedTarget();
        if (obj == null) return;
        var player = obj.GetComponent<ClipPlayer>();
        if (player == null) { World.Log.Warning("Target not have Animation Component"); return; }
        if (animClip == null) return;
        if (boolVar) { player.Stop(animClip.Name); return; }
        // The clip must be registered before the state lookup and Play below, which both go by
        // name.
        if (!player.HasClip(animClip.Name)) player.AddClip(animClip, animClip.Name);
        if (player.TryGetState(animClip.Name, out var state)) state.layer = intVar;
        player.Play(animClip.Name);
    }

    /// <summary>
    /// Fires the trigger stringVar when boolVar is set. Otherwise animClip only lends its name: the
    /// animator is asked for a state called the same.
    /// </summary>
    void PlayStatixAnimation()
    {
        var obj = AnimatedTarget();
        if (obj == null) return;
        var animator = obj.GetComponent<StateMachineAnimator>();
        if (animator == null) { World.Log.Warning("Target not have Animator Component"); return; }
        if (boolVar) animator.SetTrigger(stringVar);
        else if (animClip != null) animator.Play(animClip.Name);
    }

    /// <summary>
    /// Branches the event. With boolVar set, flag intVar decides, and a rejected index counts as
    /// failed; otherwise CheckCondition does. For example, intVar 2, intVar3 5 and intVar4 8 go to
    /// step 5 when flag 2 is true and to step 8 when it is false.
    /// </summary>
    void ConditionCheck()
    {
        bool passed;
        if (boolVar) passed = IsFlag(intVar) && Shared.globalBoolean[intVar];
        else passed = CheckCondition();
        var msg = passed ? msgString : msgString2;
        // Sent to the event's own object before the jump, so its receivers act ahead of the step
        // chosen next.
        if (!string.IsNullOrEmpty(msg)) SceneObject.SendMessage(msg, null, MessageOptions.DontRequireReceiver);
        GoToEvent(passed ? intVar3 : intVar4);
    }

    /// <summary>
    /// Music and one-shot steps aimed at the same target share one source, added on first use.
    /// </summary>
    AudioSource AudioOn(Transform t) => t.SceneObject.GetComponent<AudioSource>() ?? t.SceneObject.AddComponent<AudioSource>();

    /// <summary>
    /// Stops the target's source when boolVar is set; otherwise clip and loop are set first and
    /// playback starts with them.
    /// </summary>
    void PlayBgm()
    {
        if (target == null) { World.Log.Warning("No Audio Source"); return; }
        var source = AudioOn(target);
        if (boolVar) { source.Stop(); return; }
        source.clip = audiClip;
        source.loop = boolVar2;
        source.Play();
    }

    void ChangeScene()
    {
        var hero = HeroOrLog();
        // Written before the load is requested, so the hero already carries the name of the spawn
        // point.
        if (boolVar && hero?.GetComponent<StatusC>() is { } status) status.spawnPointName = stringVar2;
        foreach (var mount in World.FindAllWithTag(Tags.Mount)) mount.SendMessage("DestroySelf", null, MessageOptions.DontRequireReceiver);
        // Activate still goes on to NextEvent after this call.
        World.Scenes.Load(stringVar);
    }

    /// <summary>
    /// Has two modes: boolVar set keeps the target turning through a mover, boolVar clear turns it
    /// once, here. In both, boolVar3 takes the hero as the thing to look at, and boolVar2 keeps the
    /// look level.
    /// </summary>
    void LookAtTarget()
    {
        var t = SetTarget();
        if (t == null || (target2 == null && !boolVar3)) { World.Log.Warning("You didn't assign Look At Object at Target yet"); return; }
        if (boolVar3)
        {
            var hero = HeroOrLog();
            if (hero == null) return;
            target2 = hero.Transform;
        }
        var mover = t.SceneObject.GetComponent<MovingLookingEvent>();
        if (boolVar)
        {
            mover ??= t.SceneObject.AddComponent<MovingLookingEvent>();
            mover.lookAtObject = target2;
            mover.lockYAngle = boolVar2;
            mover.lookSpeed = floatVar;
            mover.onLooking = true;
            return;
        }
        // A mover still looking could turn the target away again after the single turn below.
        if (mover != null) mover.onLooking = false;
        var point = target2!.Position;
        // Keeps the turn level: from (0, 1, 0) toward (4, 3, 0), the point becomes (4, 1, 0).
        if (boolVar2) point.Y = t.Position.Y;
        // Equal points give no direction to face, as when target2 is straight above and the height
        // was just levelled.
        if (point != t.Position) t.LookAt(point);
    }

    /// <summary>Fog colour and density, and the sky of <see cref="matVar"/> when set.</summary>
    public void SetSkyFog()
    {
        var look = World.FindObjectOfType<SceneLook>();
        if (look == null) return;
        look.fogColor = colorVar;
        // Density 0 is no fog; otherwise the fog closes in faster the denser it is.
        look.fog = floatVar > 0f;
        // The fog's depth is the inverse of the density: 0.05 ends it 20 units past fogStart, 0.1
        // ends it 10 past. The check above zero also keeps the division from meeting 0.
        if (floatVar > 0f) look.fogEnd = look.fogStart + 1f / floatVar;
        if (matVar != null) { look.skyTop = matVar.skyTop; look.skyHorizon = matVar.skyHorizon; }
    }

    public void SetLight()
    {
        if (lightVar == null) { World.Log.Warning("No Light Source"); return; }
        lightVar.color = colorVar;
        lightVar.intensity = lightIntesity;
    }

    void StartFade()
    {
        if (imageVar == null) { World.Log.Warning("You didn't assign Image"); return; }
        // A reused FadeImage takes the new colours, so a later fade step replaces one still
        // running.
        var fade = imageVar.SceneObject.GetComponent<FadeImage>() ?? imageVar.SceneObject.AddComponent<FadeImage>();
        fade.SetFirstColor(colorVar);
        fade.startColor = colorVar;
        fade.endColor = colorVar2;
        fade.lerpSpeed = floatVar3;
        fade.fading = true;
    }

    void StartMoveImage()
    {
        if (imageVar == null) { World.Log.Warning("You didn't assign Image source yet"); return; }
        // Switched on first, so an image that was hidden can be shown by this step.
        imageVar.SceneObject.SetActive(true);
        var move = imageVar.SceneObject.GetComponent<MoveImage>() ?? imageVar.SceneObject.AddComponent<MoveImage>();
        if (boolVar4) { move.destinationPosition = vector3Var; move.speed = floatVar4; }
        // Assigned either way: a step with boolVar4 false stops a move in progress, and boolVar2
        // does the same for scaling below.
        move.onMoving = boolVar4;
        if (boolVar2) { move.size = vector2Var; move.scalingSpeed = floatVar5; }
        move.onScaling = boolVar2;
    }

    public void ShakeCamera()
    {
        var cam = Camera.Main(World);
        if (cam == null) return;
        var orbit = cam.SceneObject.GetComponent<ARPGcameraC>();
        // The orbit camera takes both values; any other camera gets a message carrying only
        // floatVar2.
        if (orbit != null) orbit.Shake(floatVar, floatVar2);
        else cam.SceneObject.SendMessage("Shake", floatVar2, MessageOptions.DontRequireReceiver);
    }

    void SetCameraTarget()
    {
        var t = SetTarget();
        if (t == null) return;
        // Applied before the camera is looked up, so the freeze changes even in a world without a
        // main camera.
        if (boolVar2) Shared.Hold(FreezeKind.Camera, Activator); else Shared.Release(FreezeKind.Camera, Activator);
        var cam = Camera.Main(World);
        if (cam == null) return;
        var orbit = cam.SceneObject.GetComponent<ARPGcameraC>();
        if (orbit != null)
        {
            orbit.SetNewTarget(t);
            // The hero takes precedence: lookAlongTarget counts only for other targets.
            if (targetIsPlayer) orbit.RestoreHeading();
            else if (lookAlongTarget) orbit.LookAlong(t.Rotation);
        }
        else cam.SceneObject.SendMessage("SetNewTarget", t, MessageOptions.DontRequireReceiver);
        // Comes after the orbit calls, so the camera ends this step exactly on the target's
        // position and rotation.
        if (boolVar3) cam.Transform.SetPositionAndRotation(t.Position, t.Rotation);
        // While the camera looks away from the hero the scene has the screen: the HUD waits.
        var hud = LevelContext.Of(World).Hud;
        if (hud == null) return;
        // Keyed to the Activator, whose LetGo makes the same call; the HUD therefore returns at
        // the event's end even if no step goes back to the hero.
        if (targetIsPlayer) hud.ShowAfterStory(Activator);
        else hud.HideForStory(Activator);
    }
}
