using System.Numerics;

namespace Engine;

/// <summary>
/// Walks its object over the level's walkable area (<see cref="NavGrid"/>) to a destination, around
/// obstacles, in the frame step: it accelerates up to <see cref="speed"/>, turns towards its heading at
/// <see cref="angularSpeed"/> and keeps its feet on the ground height of the grid.
/// </summary>
public sealed class NavAgent : Component
{
    public float speed = 3.5f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    public float stoppingDistance;
    public float radius = 0.5f;
    public bool updateRotation = true;
    public bool updatePosition = true;
    public bool isStopped;

    AgentState? _state;

    sealed class AgentState
    {
        public readonly NavAgent Owner;
        public readonly List<Vector3> Path = new();
        public int Corner;
        public bool HasPath;
        public Vector3 Destination, Velocity;
        public AgentState(NavAgent owner) => Owner = owner;
    }

    AgentState State
    {
        get
        {
            if (_state == null || _state.Owner != this) _state = new AgentState(this);
            return _state;
        }
    }

    public Vector3 destination { get => State.Destination; set => SetDestination(value); }
    public Vector3 velocity => State.Velocity;
    public bool hasPath => State.HasPath;
    /// <summary>Paths are found at once; never pending.</summary>
    public bool pathPending => false;
    public IReadOnlyList<Vector3> PathCorners => State.Path;

    /// <summary>Length left along the path; infinity without a path is not used: zero when there is none.</summary>
    public float remainingDistance
    {
        get
        {
            var s = State;
            if (!s.HasPath) return 0f;
            var pos = Transform.Position;
            float d = 0f;
            var from = pos;
            for (int i = s.Corner; i < s.Path.Count; i++)
            {
                d += Flat(s.Path[i] - from).Length();
                from = s.Path[i];
            }
            return d;
        }
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Finds a path to the point; false (and no path) when it cannot be reached.</summary>
    public bool SetDestination(Vector3 target)
    {
        var s = State;
        s.Destination = target;
        var grid = NavGrid.For(World);
        s.HasPath = grid.FindPath(Transform.Position, target, s.Path);
        s.Corner = s.Path.Count > 1 ? 1 : 0;
        return s.HasPath;
    }

    public void ResetPath()
    {
        var s = State;
        s.HasPath = false;
        s.Path.Clear();
        s.Velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent to a point at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        var grid = NavGrid.For(World);
        Transform.Position = new Vector3(position.X, grid.GroundHeight(position), position.Z);
        return grid.IsWalkable(position);
    }

    protected internal override void OnFrame()
    {
        var s = State;
        float dt = Time.Delta;
        if (dt <= 0f) return;
        if (!s.HasPath || isStopped)
        {
            s.Velocity = MathX.MoveTowards(s.Velocity, Vector3.Zero, acceleration * dt);
            if (s.Velocity != Vector3.Zero && updatePosition) Transform.Position += s.Velocity * dt;
            return;
        }
        var pos = Transform.Position;
        // drop corners already reached
        while (s.Corner < s.Path.Count - 1 && Flat(s.Path[s.Corner] - pos).Length() < 0.1f) s.Corner++;
        var target = s.Path[s.Corner];
        var to = Flat(target - pos);
        float left = remainingDistance;
        bool last = s.Corner == s.Path.Count - 1;
        if (last && left <= MathF.Max(stoppingDistance, 0.05f))
        {
            s.HasPath = false;
            s.Velocity = Vector3.Zero;
            return;
        }
        float dist = to.Length();
        var dir = dist > 1e-5f ? to / dist : Vector3.Zero;
        // slow down for the end of the path
        float wanted = speed;
        if (last) wanted = MathF.Min(speed, MathF.Sqrt(2f * acceleration * MathF.Max(0f, left - stoppingDistance)) + 0.1f);
        var desired = dir * wanted;
        s.Velocity = MathX.MoveTowards(s.Velocity, desired, acceleration * dt * 2f);
        var step = s.Velocity * dt;
        if (step.Length() > dist && dist > 0f) step = to; // do not overshoot a corner
        if (updatePosition)
        {
            var next = pos + step;
            next.Y = NavGrid.For(World).GroundHeight(next);
            Transform.Position = next;
        }
        if (updateRotation && s.Velocity.LengthSquared() > 1e-4f)
        {
            var look = Rotation.LookRotation(Flat(s.Velocity));
            Transform.Rotation = Rotation.RotateTowards(Transform.Rotation, look, angularSpeed * dt);
        }
    }
}
