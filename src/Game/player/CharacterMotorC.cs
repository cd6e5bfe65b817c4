/*
 * Moves the player's capsule one step at a time from move and jump input. UpdateFunction steers
 * the velocity, adds gravity and any jump, carries the hero with its platform, then calls the
 * mover. OnMoverContact notes the ground met during that move, and comparing it with the grounded
 * flag decides between falling and landing. The velocity kept for the next step comes from the
 * distance really covered, and the platform foothold is saved last. While a bounce runs, OnFrame
 * moves the capsule with a fixed throw instead.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Player;

/// <summary>A piecewise-linear curve of keys (x, value), flat beyond its ends.</summary>
public class LinearCurve
{
    public Vector2[] keys = Array.Empty<Vector2>();

    public LinearCurve() { }
    public LinearCurve(params Vector2[] k) => keys = k;

    /// <summary>
    /// Keys must be in ascending X, since the first key not below x ends the segment. An empty
    /// curve gives 1, a neutral factor. With the default slope keys, x = 45 lies halfway between
    /// (0, 1) and (90, 0) and gives 0.5.
    /// </summary>
    public float Evaluate(float x)
    {
        var k = keys;
        if (k.Length == 0) return 1f;
        if (x <= k[0].X) return k[0].Y;
        for (int i = 1; i < k.Length; i++)
        {
            if (x > k[i].X) continue;
            float span = k[i].X - k[i - 1].X;
            float t = span <= 0f ? 1f : (x - k[i - 1].X) / span;
            return k[i - 1].Y + (k[i].Y - k[i - 1].Y) * t;
        }
        return k[^1].Y;
    }
}

/// <summary>
/// The hero's motor: a velocity-based mover on top of the capsule mover. It accelerates towards the
/// velocity the input asks for, finds ground from the mover's contacts, slides on ground too steep to
/// stand on, jumps higher while the button is held, rides moving platforms and can be thrown up and back.
/// The movement update runs in the physics step unless <see cref="useFixedTick"/> is off.
/// </summary>
public class CharacterMotorC : Component, IMoverContactReceiver
{
    /// <summary>
    /// InitTransfer adds the platform's velocity once, on leaving it, and air steering then wears
    /// it off. PermaTransfer also adds it to the velocity steered for in the air, so it lasts until
    /// the next ground contact. PermaLocked goes on carrying the hero with the platform while
    /// airborne.
    /// </summary>
    public enum MovementTransferOnJump { None = 0, InitTransfer = 1, PermaTransfer = 2, PermaLocked = 3 }

    public class CharacterMotorMovement
    {
        public float maxForwardSpeed = 6f;
        public float maxSidewaysSpeed = 6f;
        public float maxBackwardsSpeed = 6f;
        /// <summary>Speed factor by the slope angle (degrees) of the current velocity.</summary>
        public LinearCurve slopeSpeedMultiplier = new(new Vector2(-90, 1), new Vector2(0, 1), new Vector2(90, 0));
        public float maxGroundAcceleration = 30f;
        public float maxAirAcceleration = 20f;
        public float gravity = 10f;
        public float maxFallSpeed = 20f;
        public CollisionFlags collisionFlags;
        public Vector3 velocity;
        public Vector3 frameVelocity;
        public Vector3 hitPoint;
        /// <summary>
        /// Infinitely far away, so the first contact counts as a new point and its own normal is
        /// taken.
        /// </summary>
        public Vector3 lastHitPoint = new(float.PositiveInfinity, 0, 0);
    }

    public class CharacterMotorJumping
    {
        public bool enabled = true;
        public float baseHeight = 1f;
        public float extraHeight = 4.1f;
        public float perpAmount;
        public float steepPerpAmount = 0.5f;
        public bool jumping;
        public bool holdingJumpButton;
        public float lastStartTime;
        /// <summary>
        /// A negative value means no press is waiting.
        /// </summary>
        public float lastButtonDownTime = -100f;
        public Vector3 jumpDir = Vector3.UnitY;
    }

    public class CharacterMotorMovingPlatform
    {
        public bool enabled = true;
        public MovementTransferOnJump movementTransfer = MovementTransferOnJump.PermaTransfer;
        public Transform? hitPlatform;
        public Transform? activePlatform;
        public Vector3 activeLocalPoint;
        public Vector3 activeGlobalPoint;
        public Quaternion activeLocalRotation;
        public Quaternion activeGlobalRotation;
        public Matrix4x4 lastMatrix;
        public Vector3 platformVelocity;
        public bool newPlatform;
    }

    public class CharacterMotorSliding
    {
        public bool enabled = true;
        public float slidingSpeed = 15f;
        public float sidewaysControl = 1f;
        public float speedControl = 0.4f;
    }

    public bool canControl = true;
    /// <summary>
    /// Caps the upward speed in the air, including speed given through SetVelocity. The default
    /// jump starts at about 4.47 and stays below it.
    /// </summary>
    public float limitVelocityY = 5f;
    public bool bounce;
    public float boucingForce = 5f;
    public float backForce = 5f;
    public bool freezeGravity;
    /// <summary>
    /// While set, BounceUp is ignored.
    /// </summary>
    public bool stability;
    public bool playerLandingAnim;
    public bool useFixedTick = true;
    /// <summary>
    /// In world space; its length scales the speed, so 0.5 asks for half the top speed. It is
    /// overwritten with zero while canControl is off.
    /// </summary>
    public Vector3 inputMoveDirection;
    public bool inputJump;
    public CharacterMotorMovement movement = new();
    public CharacterMotorJumping jumping = new();
    public CharacterMotorMovingPlatform movingPlatform = new();
    public CharacterMotorSliding sliding = new();
    /// <summary>
    /// The state carried from step to step, whereas groundNormal holds what the latest move
    /// touched. UpdateFunction needs the two apart to notice a change.
    /// </summary>
    public bool grounded = true;
    public Vector3 groundNormal;
    public Vector3 lastGroundNormal;
    public Transform tr = null!;
    public CharacterMover controller = null!;

    protected internal override void OnCreate()
    {
        controller = GetComponent<CharacterMover>()!;
        tr = Transform;
    }

    // ---------------- steps ----------------

    protected internal override void OnPhysicsStep()
    {
        if (bounce) return;
        var mp = movingPlatform;
        if (mp.enabled)
        {
            if (mp.activePlatform != null)
            {
                // On a newly entered platform lastMatrix and the foothold do not yet belong
                // together, so its velocity is measured only from the following step.
                if (!mp.newPlatform)
                {
                    var m = mp.activePlatform.LocalToWorld;
                    // The same local point is put through this step's and the last step's matrix,
                    // so a turning platform gives the speed at the hero's foothold and not at its
                    // pivot.
                    mp.platformVelocity = (Vector3.Transform(mp.activeLocalPoint, m) - Vector3.Transform(mp.activeLocalPoint, mp.lastMatrix)) / Time.Delta;
                }
                mp.lastMatrix = mp.activePlatform.LocalToWorld;
                mp.newPlatform = false;
            }
            else mp.platformVelocity = Vector3.Zero;
        }
        if (useFixedTick) UpdateFunction();
    }

    protected internal override void OnFrame()
    {
        if (!useFixedTick) UpdateFunction();
        if (bounce)
        {
            float dt = Time.Delta;
            // Built anew from the two forces each frame, so the throw keeps a nearly constant
            // speed until EndBounce clears the flag.
            var v = tr.TransformDirection(new Vector3(0f, boucingForce, -backForce));
            v.Y -= 10f * dt;
            v.Z -= 10f * dt;
            controller.Move(v * dt);
        }
    }

    void UpdateFunction()
    {
        float dt = Time.Delta;
        // The real velocity below is a distance divided by dt.
        if (dt <= 0f) return;
        var mp = movingPlatform;
        var velocity = movement.velocity;
        velocity = ApplyInputVelocityChange(velocity);
        velocity = ApplyGravityAndJumping(velocity);

        if (MoveWithPlatform())
        {
            var platform = mp.activePlatform!;
            // How far the saved foothold has travelled with the platform since the end of the last
            // step. This must come before lastPosition is read, or the ride would be counted as
            // the hero's own speed.
            var moveDistance = platform.TransformPoint(mp.activeLocalPoint) - mp.activeGlobalPoint;
            // Rounding leaves a static platform's offset a hair off zero; a move that small would only make
            // the capsule forget its ground (and with it its step climbing) before the real move.
            if (moveDistance.LengthSquared() > 1e-10f) controller.Move(moveDistance);
            var newGlobalRotation = platform.Rotation * mp.activeLocalRotation;
            var rotationDiff = newGlobalRotation * Quaternion.Inverse(mp.activeGlobalRotation);
            // Only the turn about the vertical is passed on, so a tilting platform does not tilt
            // the hero.
            float yaw = MathX.DeltaAngle(0f, Rotation.ToEuler(rotationDiff).Y);
            if (MathF.Abs(yaw) > 1e-4f) tr.Rotate(new Vector3(0f, yaw, 0f), worldSpace: true);
        }

        var lastPosition = tr.Position;
        var offset = velocity * dt;
        // Presses a grounded capsule down by at least a step's height, or by as much as it moves
        // sideways, so it stays on the ground down stairs and on slopes up to 45 degrees.
        float pushDown = MathF.Max(controller.stepOffset, new Vector2(offset.X, offset.Z).Length());
        if (grounded) offset.Y -= pushDown;

        // Both are cleared just before the move because OnMoverContact fills them in during it; a
        // normal still zero afterwards means no ground was met.
        mp.hitPlatform = null;
        groundNormal = Vector3.Zero;
        movement.collisionFlags = controller.Move(offset);
        movement.lastHitPoint = movement.hitPoint;
        lastGroundNormal = groundNormal;

        if (mp.enabled && mp.activePlatform != mp.hitPlatform && mp.hitPlatform != null)
        {
            mp.activePlatform = mp.hitPlatform;
            mp.lastMatrix = mp.hitPlatform.LocalToWorld;
            mp.newPlatform = true;
        }

        // Obstacles may slow the hero or stop it, never speed it up or turn it.
        var oldH = new Vector3(velocity.X, 0f, velocity.Z);
        var real = (tr.Position - lastPosition) / dt;
        if (oldH == Vector3.Zero) movement.velocity = new Vector3(0f, real.Y, 0f);
        else
        {
            var newH = new Vector3(real.X, 0f, real.Z);
            // The share of the intended horizontal velocity that was achieved. Asking for (6, 0,
            // 0) and getting (3, 0, 2) gives 18 / 36 = 0.5, so (3, 0, 0) is kept and the sideways
            // slip along the obstacle is dropped.
            float projected = Vector3.Dot(newH, oldH) / oldH.LengthSquared();
            movement.velocity = oldH * MathX.Clamp01(projected) + new Vector3(0f, real.Y, 0f);
        }

        // The downward push makes the measured Y lower than the one asked for; without this
        // correction it would build up as falling speed.
        if (movement.velocity.Y < velocity.Y - 0.001f)
        {
            if (movement.velocity.Y < 0f) movement.velocity.Y = velocity.Y; // did not really fall faster
            else jumping.holdingJumpButton = false; // a ceiling was hit
        }

        // A jump has already cleared grounded before the move, so this branch handles only ground
        // lost without one, such as walking off a ledge.
        if (grounded && !IsGroundedTest())
        {
            grounded = false;
            if (mp.enabled && mp.movementTransfer is MovementTransferOnJump.InitTransfer or MovementTransferOnJump.PermaTransfer)
            {
                movement.frameVelocity = mp.platformVelocity;
                movement.velocity += mp.platformVelocity;
            }
            SendMessage("OnFall", null, MessageOptions.DontRequireReceiver);
            // Takes back the downward push, which met no ground, so the fall starts at the height
            // of the ledge.
            tr.Position += new Vector3(0f, pushDown, 0f);
        }
        else if (!grounded && IsGroundedTest())
        {
            grounded = true;
            jumping.jumping = false;
            SendMessage("OnLand", null, MessageOptions.DontRequireReceiver);
            if (playerLandingAnim) SendMessage("PlayLandingAnim", null, MessageOptions.DontRequireReceiver);
        }

        if (MoveWithPlatform())
        {
            var platform = mp.activePlatform!;
            // The centre of the capsule's lower sphere. With centre Y 1, height 2 and radius 0.5
            // it lies 0.5 above the hero's position. Saved after the move, for the next step to
            // compare with.
            mp.activeGlobalPoint = tr.Position + Vector3.UnitY * (controller.center.Y - controller.height * 0.5f + controller.radius);
            mp.activeLocalPoint = platform.InverseTransformPoint(mp.activeGlobalPoint);
            mp.activeGlobalRotation = tr.Rotation;
            mp.activeLocalRotation = Quaternion.Inverse(platform.Rotation) * mp.activeGlobalRotation;
        }
    }

    Vector3 ApplyInputVelocityChange(Vector3 velocity)
    {
        if (!canControl) inputMoveDirection = Vector3.Zero;
        Vector3 desired;
        if (grounded && TooSteep())
        {
            // The horizontal part of the normal points downhill. With the defaults, no input
            // slides at 15; input straight uphill gives 1 - 0.4 = 0.6 of that, so the hero still
            // slides down at 9.
            var s = MathX.Normalized(new Vector3(groundNormal.X, 0f, groundNormal.Z));
            var p = MathX.Project(inputMoveDirection, s);
            desired = (s + p * sliding.speedControl + (inputMoveDirection - p) * sliding.sidewaysControl) * sliding.slidingSpeed;
        }
        else desired = GetDesiredHorizontalVelocity();

        if (movingPlatform.enabled && movingPlatform.movementTransfer == MovementTransferOnJump.PermaTransfer)
        {
            desired += movement.frameVelocity;
            desired.Y = 0f;
        }

        // In the air Y is zeroed so that the acceleration limit is spent on horizontal change
        // alone; ApplyGravityAndJumping takes the vertical speed back from movement.velocity.
        if (grounded) desired = AdjustGroundVelocityToNormal(desired, groundNormal);
        else velocity.Y = 0f;

        float maxChange = (grounded ? movement.maxGroundAcceleration : movement.maxAirAcceleration) * Time.Delta;
        var change = MathX.ClampMagnitude(desired - velocity, maxChange);
        // Without control a grounded hero brakes to a stop, as its input is zero, while an
        // airborne one keeps its horizontal velocity.
        if (grounded || canControl) velocity += change;
        if (grounded) velocity.Y = MathF.Min(velocity.Y, 0f);
        return velocity;
    }

    Vector3 ApplyGravityAndJumping(Vector3 velocity)
    {
        if (freezeGravity) { velocity.Y = 0f; return velocity; }
        if (bounce) return Vector3.Zero;
        var j = jumping;
        float now = Time.Time;
        float dt = Time.Delta;
        if (!inputJump || !canControl)
        {
            j.holdingJumpButton = false;
            j.lastButtonDownTime = -100f;
        }
        // Only the first step of a press sets the time. Together with the 0.2 s window below, a
        // press shortly before landing still jumps, while a button held through a longer flight
        // does not jump again on landing.
        if (inputJump && j.lastButtonDownTime < 0f && canControl) j.lastButtonDownTime = now;

        if (grounded) velocity.Y = MathF.Min(0f, velocity.Y) - movement.gravity * dt;
        else
        {
            if (movement.velocity.Y > limitVelocityY) movement.velocity.Y = limitVelocityY;
            velocity.Y = movement.velocity.Y - movement.gravity * dt;
            // Holding the button cancels gravity for extraHeight / start speed seconds. With the
            // defaults that is 4.1 / 4.47, about 0.92 s at a steady 4.47, which adds the 4.1 of
            // extra height.
            if (j.jumping && j.holdingJumpButton && now < j.lastStartTime + j.extraHeight / CalculateJumpVerticalSpeed(j.baseHeight))
                velocity += j.jumpDir * movement.gravity * dt;
            velocity.Y = MathF.Max(velocity.Y, -movement.maxFallSpeed);
        }

        if (grounded)
        {
            if (j.enabled && canControl && now - j.lastButtonDownTime < 0.2f)
            {
                grounded = false;
                j.jumping = true;
                j.lastStartTime = now;
                j.lastButtonDownTime = -100f;
                j.holdingJumpButton = true;
                // With perpAmount 0 the jump goes straight up; on steep ground 0.5 leans it
                // halfway towards the normal, away from the slope.
                j.jumpDir = MathX.Slerp(Vector3.UnitY, groundNormal, TooSteep() ? j.steepPerpAmount : j.perpAmount);
                velocity.Y = 0f;
                velocity += j.jumpDir * CalculateJumpVerticalSpeed(j.baseHeight);
                if (movingPlatform.enabled && movingPlatform.movementTransfer is MovementTransferOnJump.InitTransfer or MovementTransferOnJump.PermaTransfer)
                {
                    movement.frameVelocity = movingPlatform.platformVelocity;
                    velocity += movingPlatform.platformVelocity;
                }
                SendMessage("OnJump", null, MessageOptions.DontRequireReceiver);
            }
            else j.holdingJumpButton = false;
        }
        return velocity;
    }

    /// <summary>A contact counts as ground when it faces up more than the ground found so far and the move went down.</summary>
    public void OnMoverContact(MoverContact hit)
    {
        if (!(hit.normal.Y > 0f && hit.moveDirection.Y < 0f)) return;
        var normal = SurfaceNormal(hit);
        if (!(normal.Y > groundNormal.Y)) return;
        // A contact within about 0.03 of the last one keeps the previous normal, so the ground
        // does not flicker while the hero stands still.
        if ((hit.point - movement.lastHitPoint).LengthSquared() > 0.001f || lastGroundNormal == Vector3.Zero)
            groundNormal = normal;
        else
            groundNormal = lastGroundNormal;
        movingPlatform.hitPlatform = hit.transform;
        movement.hitPoint = hit.point;
        movement.frameVelocity = Vector3.Zero;
    }

    /// <summary>
    /// The normal of the ground under a contact. A capsule resting on an edge (a step, a ledge) gets a
    /// slanted normal from the corner, which would read as ground too steep to stand on; a short ray just
    /// beside the contact finds the face really there, and a walkable one is taken instead.
    /// </summary>
    Vector3 SurfaceNormal(MoverContact hit)
    {
        float cosLimit = MathF.Cos(controller.slopeLimit * MathX.Deg2Rad);
        if (hit.normal.Y >= cosLimit || !controller.IsRegistered) return hit.normal;
        var axis = tr.Position + controller.center;
        var toAxis = new Vector3(axis.X - hit.point.X, 0f, axis.Z - hit.point.Z);
        var offset = MathX.Normalized(toAxis) * 0.02f;
        // Tries both sides of the contact, 0.02 away from and towards the capsule's axis, with a
        // ray from 0.05 above to 0.05 below it.
        for (int side = -1; side <= 1; side += 2)
        {
            var origin = hit.point + Vector3.UnitY * 0.05f + offset * side;
            if (World.Physics.Raycast(origin, -Vector3.UnitY, out var face, 0.1f, Layers.AllLayers, false, controller) && face.normal.Y >= cosLimit)
                return face.normal;
        }
        return hit.normal;
    }

    // ---------------- helpers ----------------

    bool MoveWithPlatform()
        => movingPlatform.enabled
           && (grounded || movingPlatform.movementTransfer == MovementTransferOnJump.PermaLocked)
           && movingPlatform.activePlatform != null;

    Vector3 GetDesiredHorizontalVelocity()
    {
        var local = tr.InverseTransformDirection(inputMoveDirection);
        float maxSpeed = MaxSpeedInDirection(local);
        if (grounded)
        {
            // The climb angle of the current velocity, positive uphill, so the default curve slows
            // climbing and leaves descents at full speed.
            float angle = MathF.Asin(Math.Clamp(MathX.Normalized(movement.velocity).Y, -1f, 1f)) * MathX.Rad2Deg;
            maxSpeed *= movement.slopeSpeedMultiplier.Evaluate(angle);
        }
        return tr.TransformDirection(local * maxSpeed);
    }

    /// <summary>
    /// Tilts the velocity into the ground plane, keeping its length and its heading as seen from
    /// above.
    /// </summary>
    static Vector3 AdjustGroundVelocityToNormal(Vector3 hVelocity, Vector3 normal)
    {
        var sideways = Vector3.Cross(Vector3.UnitY, hVelocity);
        return MathX.Normalized(Vector3.Cross(sideways, normal)) * hVelocity.Length();
    }

    /// <summary>
    /// Accepts steep faces too; those count as ground, but the hero slides on them.
    /// </summary>
    bool IsGroundedTest() => groundNormal.Y > 0.01f;

    /// <summary>
    /// Also true when groundNormal is zero, so the answer means something only after ground was
    /// met.
    /// </summary>
    public bool TooSteep() => groundNormal.Y <= MathF.Cos(controller.slopeLimit * MathX.Deg2Rad);

    /// <summary>
    /// The top speed lies on an ellipse with the sideways and the forward or backward speed as its
    /// axes. With forward 6 and sideways 3, straight ahead gives 6 and an even diagonal about 3.8.
    /// The sideways speed must not be zero.
    /// </summary>
    public float MaxSpeedInDirection(Vector3 desiredMovementDirection)
    {
        if (desiredMovementDirection == Vector3.Zero) return 0f;
        float zAxisEllipseMultiplier = (desiredMovementDirection.Z > 0 ? movement.maxForwardSpeed : movement.maxBackwardsSpeed) / movement.maxSidewaysSpeed;
        var temp = MathX.Normalized(new Vector3(desiredMovementDirection.X, 0f, desiredMovementDirection.Z / zAxisEllipseMultiplier));
        return new Vector3(temp.X, 0f, temp.Z * zAxisEllipseMultiplier).Length() * movement.maxSidewaysSpeed;
    }

    /// <summary>
    /// From v² = 2gh: height 1 under gravity 10 needs about 4.47.
    /// </summary>
    public float CalculateJumpVerticalSpeed(float targetJumpHeight) => MathF.Sqrt(2f * targetJumpHeight * movement.gravity);

    // ---------------- queries and commands ----------------

    public bool IsGrounded() => grounded;
    public bool IsJumping() => jumping.jumping;
    public bool IsSliding() => grounded && sliding.enabled && TooSteep();
    public bool IsTouchingCeiling() => (movement.collisionFlags & CollisionFlags.Above) != 0;
    public Vector3 GetDirection() => inputMoveDirection;
    public void SetControllable(bool controllable) => canControl = controllable;

    /// <summary>
    /// Clearing grounded makes the next step use the given Y and leave out the downward push, which
    /// would otherwise hold the hero to the ground.
    /// </summary>
    public void SetVelocity(Vector3 velocity)
    {
        grounded = false;
        movement.velocity = velocity;
        movement.frameVelocity = Vector3.Zero;
        SendMessage("OnExternalVelocity");
    }

    /// <summary>
    /// A throw already running is not restarted or extended. movement.velocity is left alone, so
    /// with useFixedTick on the motor resumes with the velocity it had before the throw.
    /// </summary>
    public void BounceUp(float force, float jtime, float bforce)
    {
        if (bounce || stability) return;
        boucingForce = force;
        backForce = bforce;
        bounce = true;
        if (SceneObject.ActiveInHierarchy) StartSequence(EndBounce(jtime));
    }

    IEnumerator EndBounce(float jtime)
    {
        yield return Wait.Seconds(jtime);
        bounce = false;
    }
}
