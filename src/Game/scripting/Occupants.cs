using Engine;

namespace Game.Scripting;

/// <summary>Who is inside a door's volume: colliders counted in and out, the ones gone from play dropped.</summary>
sealed class Occupants
{
    readonly List<Collider> _inside = new();

    public void Add(Collider c) { if (!_inside.Contains(c)) _inside.Add(c); }
    public void Remove(Collider c) => _inside.Remove(c);

    /// <summary>True while someone counted in is still in play (a collider switched off never leaves the volume).</summary>
    public bool Any
    {
        get
        {
            for (int i = _inside.Count - 1; i >= 0; i--)
                if (!_inside[i].IsActiveAndEnabled) _inside.RemoveAt(i);
            return _inside.Count > 0;
        }
    }
}
