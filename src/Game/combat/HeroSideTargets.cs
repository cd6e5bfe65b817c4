using Engine;

namespace Game.Combat;

/// <summary>
/// The colliders of the hero-side objects (tagged "Player" or "Ally"), gathered once a frame for all
/// enemy AIs: every enemy searches its target each frame, and each gathering them again made the
/// search grow with the crowd. Colliders unregistered later in the frame stay listed: callers check.
/// </summary>
public sealed class HeroSideTargets : IWorldSystem
{
    static readonly string[] HeroSideTags = { Tags.Player, Tags.Ally };

    readonly List<Collider> _colliders = new();
    readonly List<SceneObject> _tagged = new();
    readonly List<Collider> _scratch = new();
    int _frame = -1;

    public static HeroSideTargets Of(World world)
    {
        var s = world.GetSystem<HeroSideTargets>();
        if (s != null) return s;
        s = new HeroSideTargets();
        world.AddSystem(s);
        return s;
    }

    /// <summary>This frame's hero-side colliders, players' first, each object's in component order.</summary>
    public List<Collider> ThisFrame(World world)
    {
        int frame = world.Time.FrameCount;
        if (frame == _frame) return _colliders;
        _frame = frame;
        _colliders.Clear();
        for (int k = 0; k < HeroSideTags.Length; k++)
        {
            _tagged.Clear();
            world.FindAllWithTag(HeroSideTags[k], _tagged);
            for (int i = 0; i < _tagged.Count; i++)
            {
                _scratch.Clear();
                _tagged[i].GetComponents(_scratch);
                _colliders.AddRange(_scratch);
            }
        }
        _tagged.Clear();
        _scratch.Clear();
        return _colliders;
    }
}
