/*
 * Each physics step first turns the object toward lookAtObject, then, while onMoving is set, steps
 * it toward the destination, directly or through MoveTowardsTarget. Either way yields a reached
 * flag, and comparing it with _inReach lets Arrive run only on the step that first finds the
 * object within reach. Arrive can stop the motion, send a message and resume the EventSetting in
 * source.
 */
using System.Numerics;
using Engine;

namespace Game.Scripting;

/// <summary>Moves or turns its object toward a target for an event step, each physics step.</summary>
public class MovingLookingEvent : Component
{
    public Vector3 destinationPosition;
    public Transform? destinationObject;
    public float moveSpeed = 5f;
    public Vector3 lookToRotation;
    public Transform? lookAtObject;
    public float lookSpeed = 5f;
    public bool onMoving;
    public bool onLooking;
    public bool useCharacterController;
    public bool lockYAngle;
    public float reachDistance = 0.1f;
    public string sendMsgWhenReact = "";
    public bool stopWhenReach;
    public bool stopSending;
    public EventSetting? source;

    /// <summary>Within reach at the last physics step: the arrival is reported once per arrival, not every step.</summary>
    bool _inReach;

    protected internal override void OnPhysicsStep()
    {
        float dt = Time.FixedStep;
        if (onLooking && lookAtObject != null && lookAtObject.SceneObject.IsAlive)
        {
            var d = lookAtObject.Position - Transform.Position;
            if (lockYAngle) d.Y = 0;
            // Normalizing a near-zero vector would give no usable direction, for instance with
            // lockYAngle set and the target straight overhead.
            if (d.LengthSquared() > 1e-10f)
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Rotation.LookRotation(Vector3.Normalize(d)), MathX.Clamp01(dt * lookSpeed));
        }
        if (!onMoving) return;
        // A live object overwrites the stored position each step, so a moving target is followed;
        // once it is gone, its last position remains the goal.
        if (destinationObject != null && destinationObject.SceneObject.IsAlive) destinationPosition = destinationObject.Position;

        bool reached;
        if (useCharacterController) reached = !MoveTowardsTarget(destinationPosition);
        else
        {
            var pos = Transform.Position;
            float r = Vector3.Distance(pos, destinationPosition);
            if (r >= reachDistance && r > 0f)
            {
                float step = Math.Min(moveSpeed * dt, r);
                Transform.Position = pos + (destinationPosition - pos) / r * step;
            }
            // r was measured before the move: a step of 0.1 from 0.15 away ends at 0.05, and the
            // next step reports it.
            reached = r <= reachDistance;
        }
        if (reached && !_inReach) Arrive();
        _inReach = reached;
    }

    /// <summary>One step through the character controller; false when already within reach.</summary>
    public bool MoveTowardsTarget(Vector3 targeta)
    {
        var v = targeta - Transform.Position;
        if (v.Length() <= reachDistance) return false;
        var motion = Vector3.Normalize(v) * moveSpeed * Time.FixedStep;
        var mover = GetComponent<CharacterMover>();
        if (mover != null) mover.Move(motion);
        else Transform.Position += motion;
        return true;
    }

    void Arrive()
    {
        // Cleared before the message goes out, so a receiver that sets the flags again is not
        // overruled.
        if (stopWhenReach) { onMoving = false; onLooking = false; }
        if (!string.IsNullOrEmpty(sendMsgWhenReact)) SceneObject.SendMessage(sendMsgWhenReact, null, MessageOptions.DontRequireReceiver);
        if (source != null && !stopSending)
        {
            // Set before the call, this limits source to one resume until something clears it.
            stopSending = true;
            source.ResumeFromWait();
        }
    }
}
