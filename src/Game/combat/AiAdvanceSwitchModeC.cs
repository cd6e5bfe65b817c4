using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>One attack set of an advanced enemy: reach, speed, clips, carrier and timing.</summary>
public class AiModeSet
{
    public float approachDistance = 2f;
    public float speed = 4f;
    public AnimationClip?[] attackAnimation = { null };
    public SceneObject? bulletPrefab;
    public Transform? attackPoint;
    public float attackCast = 0.3f;
    public float comboDelay = 0.3f;
    public float attackDelay = 0.5f;
    public AudioClip? attackVoice;
}

/// <summary>
/// Beside an advanced enemy AI: swaps between a close-range and a long-range attack set by the
/// distance to the target, showing the weapon of the set in use.
/// </summary>
public class AiAdvanceSwitchModeC : Component
{
    public AiModeSet[] modeSetting = new AiModeSet[2];
    public AiModeSet closeRangeSet = new();
    public AiModeSet longRangeSet = new();
    public float switchInRange = 5.5f;
    /// <summary>The mode in use: 0 close, 1 long.</summary>
    public int m;
    public SceneObject? closeRangeweaponMesh;
    public SceneObject? longRangeweaponMesh;

    AIsetAdvanceC? _ai;

    protected internal override void OnStart()
    {
        modeSetting = new[] { closeRangeSet ?? new AiModeSet(), longRangeSet ?? new AiModeSet() };
        _ai = GetComponent<AIsetAdvanceC>();
        if (_ai == null) World.Log.Warning($"{SceneObject.Name}: the mode switch needs an AIsetAdvanceC on the same object");
        else foreach (var set in modeSetting) if (set.attackAnimation != null) foreach (var clip in set.attackAnimation) _ai.EnsureClip(clip);
    }

    protected internal override void OnFrame()
    {
        if (_ai == null || _ai.followTarget == null) return;
        var d = _ai.followTarget.Position - _ai.Transform.Position;
        float h = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (m == 0 && h >= switchInRange) { SwitchMode(1); m = 1; }
        else if (m == 1 && h < switchInRange) { SwitchMode(0); m = 0; }
    }

    /// <summary>Takes over the attack set of the mode and shows that mode's weapon.</summary>
    public void SwitchMode(int mode)
    {
        if (_ai == null || modeSetting == null || mode < 0 || mode >= modeSetting.Length || modeSetting[mode] == null) return;
        var set = modeSetting[mode];
        _ai.c = 0;
        _ai.approachDistance = set.approachDistance;
        _ai.speed = set.speed;
        _ai.bulletPrefab = set.bulletPrefab;
        _ai.attackPoint = set.attackPoint ?? _ai.Transform;
        _ai.attackCast = set.attackCast;
        _ai.comboDelay = set.comboDelay;
        _ai.attackDelay = set.attackDelay;
        _ai.attackAnimation = set.attackAnimation ?? new AnimationClip?[] { null };
        _ai.attackVoice = set.attackVoice;
        bool far = mode == 1;
        closeRangeweaponMesh?.SetActive(!far);
        longRangeweaponMesh?.SetActive(far);
    }
}
