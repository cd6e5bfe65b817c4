using System.Numerics;

namespace Engine;

/// <summary>
/// The walkable area of a level as a grid of cells (0.5 m by default), built from the static
/// colliders: a cell is walkable where a downward ray finds ground no steeper than 45° and nothing
/// solid stands in the agent's body above it. Paths are found with A* over eight neighbours and then
/// shortened by dropping corners that a straight walk can skip. One grid per world, built on first
/// use and again after each scene load or <see cref="Rebuild"/>.
/// </summary>
public sealed class NavGrid
{
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, NavGrid> grids = new();

    public float CellSize { get; }
    public float AgentHeight { get; } = 1.8f;
    public float AgentRadius { get; } = 0.4f;
    public float MaxSlope { get; } = 45f;
    public Vector3 Origin { get; private set; }
    public int Width { get; private set; }
    public int Depth { get; private set; }
    bool[] _walkable = Array.Empty<bool>();
    float[] _height = Array.Empty<float>();
    readonly World _world;
    bool _dirty = true;

    // search buffers, reused
    float[] _g = Array.Empty<float>();
    int[] _parent = Array.Empty<int>(), _seen = Array.Empty<int>();
    int _searchStamp;
    readonly PriorityQueue<int, float> _open = new();
    readonly List<int> _cells = new();
    readonly List<Collider> _overlaps = new();

    NavGrid(World world, float cellSize)
    {
        _world = world;
        CellSize = cellSize;
        world.Scenes.SceneLoaded += _ => _dirty = true;
    }

    /// <summary>The grid of a world (built lazily).</summary>
    public static NavGrid For(World world)
    {
        if (!grids.TryGetValue(world, out var g)) { g = new NavGrid(world, 0.5f); grids.Add(world, g); }
        if (g._dirty) g.Build();
        return g;
    }

    /// <summary>Builds the grid again from the colliders now in the world.</summary>
    public static NavGrid Rebuild(World world)
    {
        var g = For(world);
        g._dirty = true;
        g.Build();
        return g;
    }

    /// <summary>Marks the grid to be rebuilt on next use.</summary>
    public static void Invalidate(World world) { if (grids.TryGetValue(world, out var g)) g._dirty = true; }

    void Build()
    {
        _dirty = false;
        var physics = _world.Physics;
        physics.SyncTransforms();
        var statics = new List<Collider>();
        _world.FindObjectsOfType(statics);
        bool any = false;
        var box = new Bounds();
        foreach (var c in statics)
        {
            if (c.isTrigger || c is CharacterMover || c.attachedRigidbody != null || !c.IsRegistered) continue;
            var b = c.Bounds;
            if (!any) { box = b; any = true; }
            else { box.Encapsulate(b.min); box.Encapsulate(b.max); }
        }
        if (!any) { Width = Depth = 0; _walkable = Array.Empty<bool>(); _height = Array.Empty<float>(); return; }
        Origin = new Vector3(box.min.X, 0, box.min.Z);
        Width = Math.Max(1, (int)MathF.Ceiling(box.size.X / CellSize));
        Depth = Math.Max(1, (int)MathF.Ceiling(box.size.Z / CellSize));
        int n = Width * Depth;
        _walkable = new bool[n];
        _height = new float[n];
        _g = new float[n]; _parent = new int[n]; _seen = new int[n];
        float top = box.max.Y + 1f, cos = MathF.Cos(MaxSlope * MathX.Deg2Rad);
        int mask = Layers.AllLayers;
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                int i = z * Width + x;
                var p = CellCenter(x, z);
                if (!physics.Raycast(new Vector3(p.X, top, p.Z), -Vector3.UnitY, out var hit, top - box.min.Y + 1f, mask)) continue;
                if (hit.collider.attachedRigidbody != null || hit.collider is CharacterMover) continue;
                if (hit.normal.Y < cos) continue;
                _height[i] = hit.point.Y;
                // nothing solid in the agent's body above the ground
                _overlaps.Clear();
                var bodyCenter = new Vector3(p.X, hit.point.Y + 0.3f + AgentHeight * 0.5f, p.Z);
                physics.OverlapBox(bodyCenter, new Vector3(AgentRadius, AgentHeight * 0.5f - 0.15f, AgentRadius), _overlaps, null, mask, false);
                bool blocked = false;
                foreach (var o in _overlaps)
                    if (o.attachedRigidbody == null && o is not CharacterMover) { blocked = true; break; }
                _walkable[i] = !blocked;
            }
        _overlaps.Clear();
    }

    public Vector3 CellCenter(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, 0, Origin.Z + (z + 0.5f) * CellSize);

    public bool TryCell(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        z = (int)MathF.Floor((p.Z - Origin.Z) / CellSize);
        return x >= 0 && z >= 0 && x < Width && z < Depth;
    }

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && _walkable[z * Width + x];

    public bool IsWalkable(Vector3 p) => TryCell(p, out int x, out int z) && _walkable[z * Width + x];

    /// <summary>The ground height under a point, or the point's own height off the grid.</summary>
    public float GroundHeight(Vector3 p) => TryCell(p, out int x, out int z) && _walkable[z * Width + x] ? _height[z * Width + x] : p.Y;

    /// <summary>The walkable cell nearest to a point, searched in growing rings.</summary>
    bool Nearest(Vector3 p, out int cx, out int cz)
    {
        int px = Math.Clamp((int)MathF.Floor((p.X - Origin.X) / CellSize), 0, Math.Max(0, Width - 1));
        int pz = Math.Clamp((int)MathF.Floor((p.Z - Origin.Z) / CellSize), 0, Math.Max(0, Depth - 1));
        for (int r = 0; r < Math.Max(Width, Depth); r++)
            for (int dz = -r; dz <= r; dz++)
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Abs(dx) != r && Math.Abs(dz) != r) continue;
                    if (IsWalkable(px + dx, pz + dz)) { cx = px + dx; cz = pz + dz; return true; }
                }
        cx = cz = 0;
        return false;
    }

    /// <summary>Finds a path of corner points from start to goal (goal snapped to the nearest walkable cell); false when none.</summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> path)
    {
        path.Clear();
        if (Width == 0 || !Nearest(start, out int sx, out int sz) || !Nearest(goal, out int gx, out int gz)) return false;
        int s = sz * Width + sx, g = gz * Width + gx;
        int stamp = ++_searchStamp;
        _open.Clear();
        _g[s] = 0; _parent[s] = -1; _seen[s] = stamp;
        _open.Enqueue(s, Heuristic(sx, sz, gx, gz));
        bool found = false;
        while (_open.TryDequeue(out int cur, out float f))
        {
            if (cur == g) { found = true; break; }
            int cx = cur % Width, cz = cur / Width;
            if (f > _g[cur] + Heuristic(cx, cz, gx, gz) + 1e-4f) continue; // stale entry
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!IsWalkable(nx, nz)) continue;
                    if (dx != 0 && dz != 0 && (!IsWalkable(cx + dx, cz) || !IsWalkable(cx, cz + dz))) continue; // no corner cutting
                    int ni = nz * Width + nx;
                    float cost = _g[cur] + (dx != 0 && dz != 0 ? 1.41421356f : 1f);
                    if (_seen[ni] == stamp && _g[ni] <= cost) continue;
                    _seen[ni] = stamp; _g[ni] = cost; _parent[ni] = cur;
                    _open.Enqueue(ni, cost + Heuristic(nx, nz, gx, gz));
                }
        }
        _open.Clear();
        if (!found) return false;
        _cells.Clear();
        for (int c = g; c != -1; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();
        // smooth: keep a corner only where a straight line to the next kept point leaves the walkable area
        var startPoint = new Vector3(start.X, GroundHeight(start), start.Z);
        path.Add(startPoint);
        var anchor = startPoint;
        for (int i = 1; i < _cells.Count; i++)
        {
            var next = Point(_cells[i]);
            if (!Clear(anchor, next))
            {
                var corner = Point(_cells[i - 1]);
                path.Add(corner);
                anchor = corner;
            }
        }
        var end = Point(g);
        if (IsWalkable(goal) && TryCell(goal, out int ex, out int ez) && ex == gx && ez == gz) end = new Vector3(goal.X, _height[g], goal.Z);
        path.Add(end);
        return true;
    }

    Vector3 Point(int cell) { var c = CellCenter(cell % Width, cell / Width); c.Y = _height[cell]; return c; }

    static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    /// <summary>True when every cell along the segment (sampled at a quarter cell) is walkable, with the agent's width.</summary>
    public bool Clear(Vector3 a, Vector3 b)
    {
        var d = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        float len = d.Length();
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (CellSize * 0.25f)));
        var side = len > 1e-5f ? new Vector3(-d.Z, 0, d.X) / len * (CellSize * 0.45f) : Vector3.Zero;
        for (int i = 0; i <= steps; i++)
        {
            var p = a + d * (i / (float)steps);
            if (!IsWalkable(p) || !IsWalkable(p + side) || !IsWalkable(p - side)) return false;
        }
        return true;
    }
}
