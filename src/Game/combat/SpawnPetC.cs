using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>
/// A summoning skill's effect: replaces the caster's pet with a new one beside the skill object and can
/// scale the pet's stats with the caster's level. The skill object goes once the pet is out.
/// </summary>
public class SpawnPetC : Component
{
    public SceneObject? petPrefab;
    public float additionY = 0.3f;
    public bool autoSetLvStatus;
    public int currentLv = 1;
    public int maxLevel = 100;
    public StatusParam minStatus = new();
    public StatusParam maxStatus = new();
    public int min;
    public int max;

    protected internal override void OnStart()
    {
        var caster = GetComponent<BulletStatusC>()?.shooter;
        var attack = SceneObject.Alive(caster) ? caster!.GetComponent<AttackTriggerC>() : null;
        if (attack != null && SceneObject.Alive(attack.pet)) DismissPet(attack.pet!);
        if (petPrefab != null)
        {
            var rotation = caster != null ? caster.Transform.Rotation : Transform.Rotation;
            var pet = World.Spawn(petPrefab, Transform.Position + Vector3.UnitY * additionY, rotation);
            if (pet.GetComponent<SummonedPet>() == null) pet.AddComponent<SummonedPet>();
            var ai = pet.GetComponent<AIfriendC>();
            if (ai != null && caster != null) ai.master = caster.Transform;
            if (attack != null) attack.pet = pet;
            if (autoSetLvStatus && caster?.GetComponent<StatusC>() is { } casterStatus)
            {
                currentLv = casterStatus.level;
                CalculateStatLv(pet);
            }
        }
        World.Remove(SceneObject);
    }

    /// <summary>The old pet dies; being a pet, its death loses no level.</summary>
    static void DismissPet(SceneObject pet)
    {
        var status = pet.GetComponent<StatusC>();
        if (status == null || status.dead) { pet.World?.Remove(pet); return; }
        status.dead = true;
        status.Death();
    }

    /// <summary>
    /// Sets the pet's stats between <see cref="minStatus"/> (level 1) and <see cref="maxStatus"/>
    /// (<see cref="maxLevel"/>) for <see cref="currentLv"/>. A maximum level of 1 or less has no range
    /// to spread over: the pet gets <see cref="maxStatus"/>.
    /// </summary>
    public void CalculateStatLv(SceneObject pet)
    {
        var s = pet.GetComponent<StatusC>();
        if (s == null) return;
        s.atk = Scaled(minStatus.atk, maxStatus.atk);
        s.def = Scaled(minStatus.def, maxStatus.def);
        s.matk = Scaled(minStatus.matk, maxStatus.matk);
        s.mdef = Scaled(minStatus.mdef, maxStatus.mdef);
        s.maxHealth = Scaled(minStatus.maxHealth, maxStatus.maxHealth);
        s.maxMana = Scaled(minStatus.maxMana, maxStatus.maxMana);
        s.CalculateStatus();
        s.health = s.totalMaxHealth = s.maxHealth + s.addHP;
        s.mana = s.totalMaxMana = s.maxMana + s.addMP;
    }

    int Scaled(int low, int high)
    {
        int span = maxLevel - 1;
        if (span <= 0)
        {
            min = 0;
            max = high;
            return high;
        }
        min = (maxLevel - currentLv) * low / span;
        max = (currentLv - 1) * high / span;
        return min + max;
    }
}
