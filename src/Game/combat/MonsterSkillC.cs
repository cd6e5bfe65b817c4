using System.Collections;
using Engine;

namespace Game.Combat;

/// <summary>
/// Beside an enemy AI: casts a skill from its list at intervals, once the first 1.5 s have passed.
/// The AI itself decides whether the cast happens (target in reach, not silenced, not busy); an attempt
/// takes its full time either way, so the attempts keep their rhythm.
/// </summary>
public class MonsterSkillC : Component, IStagedSequence
{
    /// <summary>One skill of the list.</summary>
    public class SkillSetting
    {
        public string skillName = "";
        public SceneObject? skillPrefab;
        public AnimationClip? skillAnimation;
        public SceneObject? castEffect;
        public float castTime = 0.5f;
        public float delayTime = 1.5f;
        /// <summary>The carrier is placed on the target instead of at the attack point.</summary>
        public bool spawnAtPlayer;
    }

    public SceneObject? mainModel;
    public float skillDistance = 4.5f;
    public float delay = 2f;
    public bool begin;
    public bool onSkill;
    public float wait;
    public SceneObject? eff;
    public SkillSetting[] skillSet = { new() };

    /// <summary>Seconds after the start before the first attempt may come.</summary>
    public const float WarmUp = 1.5f;

    EnemyAiCore? _ai;

    protected internal override void OnStart()
    {
        mainModel ??= SceneObject;
        _ai = GetComponent<AIsetC>() ?? (EnemyAiCore?)GetComponent<EnemyAiCore>();
        if (_ai == null) World.Log.Warning($"{SceneObject.Name}: the monster skills need an AIsetC on the same object");
        else if (skillSet != null) foreach (var s in skillSet) _ai.EnsureClip(s?.skillAnimation);
        StartSequence(BeginAfterWarmUp());
    }

    IEnumerator BeginAfterWarmUp()
    {
        yield return Wait.Seconds(WarmUp);
        begin = true;
    }

    protected internal override void OnFrame()
    {
        if (SharedGameState.Of(World).freezeAll) return;
        if (!begin || onSkill) return;
        if (wait < delay)
        {
            wait += Time.Delta;
            return;
        }
        StartSequence(this, 0);
        wait = 0f;
    }

    SkillSetting? _casting;

    /// <summary>One attempt, as a staged sequence (one starts every few seconds per caster): the cast effect and the ask to the AI, then the cast time and the delay.</summary>
    bool IStagedSequence.RunStage(int routine, int stage, out float waitSeconds)
    {
        waitSeconds = 0f;
        switch (stage)
        {
            case 0:
                var status = GetComponent<StatusC>();
                if (status != null && status.freeze) return false;
                if (skillSet == null || skillSet.Length == 0 || _ai == null) return false;
                int index = skillSet.Length >= 2 ? World.Random.Range(0, skillSet.Length) : 0;
                var skill = _casting = skillSet[index] ?? new SkillSetting();
                onSkill = true;
                if (skill.castEffect != null)
                {
                    var at = (mainModel ?? SceneObject).Transform;
                    eff = World.Spawn(skill.castEffect, at.Position, at.Rotation, Transform);
                }
                _ai.ActivateSkill(skill.skillPrefab, skill.castTime, skill.delayTime, skill.skillAnimation?.Name ?? "", skillDistance, skill.spawnAtPlayer);
                waitSeconds = skill.castTime;
                return true;
            case 1:
                if (eff != null) { World.Remove(eff); eff = null; }
                waitSeconds = _casting!.delayTime;
                return true;
            default:
                onSkill = false;
                _casting = null;
                return false;
        }
    }
}
