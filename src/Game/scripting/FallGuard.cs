using System.Numerics;
using Engine;

namespace Game.Scripting;

/// <summary>
/// Puts the hero, or the car it drives, back at the last checkpoint it passed when it falls off the
/// world: past the edge of the ground, into a hole, or through it.
/// </summary>
public class FallGuard : Component
{
    /// <summary>How far below the level's own height counts as fallen.</summary>
    public float fallDepth = 12f;
    public string returnMessage = "Back on track";

    /// <summary>Where a fall puts the hero back: the last checkpoint passed, at first where the hero starts.</summary>
    public Vector3 ReturnPoint { get; private set; }
    public int Returns { get; private set; }

    SceneObject? _currentCheckpoint;
    Vector3 _currentCheckpointAt;
    bool _haveReturnPoint;

    float FloorHeight => (Transform.Parent ?? Transform).Position.Y - fallDepth;

    protected internal override void OnFrame()
    {
        var mission = LevelContext.Of(World).Mission;
        if (mission == null || mission.OutcomeDecided) return;
        bool driving = mission.getPlayerState() == (int)PlayerState.onRide && mission.Playervehicle != null;
        var mover = driving ? mission.Playervehicle : mission.Player;
        if (mover == null) return;
        if (!_haveReturnPoint) { ReturnPoint = mover.Transform.Position; _haveReturnPoint = true; }
        FollowCheckpoints();
        if (mover.Transform.Position.Y >= FloorHeight) return;

        if (driving) PutBackCar(mover); else PutBackHero(mover);
        Returns++;
        mission.hudPopupManager?.ShowMessage(returnMessage, 2f);
        World.Log.Info($"'{mover.Name}' fell off the world and is back at {ReturnPoint}");
    }

    /// <summary>The current checkpoint carries the checkpoint tag; when another takes it, the old one was passed.</summary>
    void FollowCheckpoints()
    {
        var current = World.FindWithTag(Tags.CP);
        if (current == _currentCheckpoint)
        {
            // Kept each frame: a passed checkpoint is usually gone by the time its successor shows.
            if (current != null) _currentCheckpointAt = current.Transform.Position;
            return;
        }
        if (_currentCheckpoint != null) ReturnPoint = _currentCheckpointAt;
        _currentCheckpoint = current;
        if (current != null) _currentCheckpointAt = current.Transform.Position;
    }

    /// <summary>Facing the way on: toward the current checkpoint when there is one.</summary>
    Quaternion Heading(Quaternion fallback)
    {
        if (!SceneObject.Alive(_currentCheckpoint)) return fallback;
        var to = _currentCheckpoint!.Transform.Position - ReturnPoint;
        to.Y = 0f;
        return to.LengthSquared() > 0.01f ? Rotation.LookRotation(Vector3.Normalize(to)) : fallback;
    }

    void PutBackCar(SceneObject car)
    {
        var at = ReturnPoint + new Vector3(0f, 1f, 0f);
        var yawOnly = Heading(Rotation.Euler(new Vector3(0f, car.Transform.EulerAngles.Y, 0f)));
        car.Transform.SetPositionAndRotation(at, yawOnly);
        if (car.GetComponent<Rigidbody>() is { } body)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.MovePosition(at);
            body.MoveRotation(yawOnly);
        }
    }

    void PutBackHero(SceneObject hero)
    {
        hero.Transform.Position = ReturnPoint + new Vector3(0f, 0.2f, 0f);
        hero.Transform.Rotation = Heading(hero.Transform.Rotation);
        hero.GetComponent<CharacterMotorC>()?.SetVelocity(Vector3.Zero);
    }
}
