using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>Innate or equipment status-effect resistances, in percent (100 or more is immunity).</summary>
public class Resist
{
    public int poisonResist;
    public int silenceResist;
    public int webResist;
    public int stunResist;
}

/// <summary>Hidden abilities of a character.</summary>
public class HiddenStat
{
    public bool doubleJump;
    /// <summary>Percent of the damage dealt that heals the attacker, added to each attack it spawns.</summary>
    public int drainTouch;
    /// <summary>Chance to guard a hit automatically: r in 0..99 guards when r ≤ autoGuard.</summary>
    public int autoGuard;
    /// <summary>Percent taken off skill mana costs.</summary>
    public int mpReduce;
}

/// <summary>A block of stats (the range of a pet's stats).</summary>
public class StatusParam
{
    public int atk = 5;
    public int def = 5;
    public int matk = 5;
    public int mdef = 5;
    public int maxHealth = 100;
    public int maxMana = 100;
}

/// <summary>
/// The stats of a fighting character and the one place where it takes damage: defence, guard, auto
/// guard and elements; healing and fall damage; death and its report to the mission controller;
/// experience and level-ups; the four status effects, the four timed buffs and the guard stance.
/// It has no frame step: everything happens in calls and in timed sequences it runs on itself.
/// </summary>
public class StatusC : Component, IHeroTally
{
    /// <summary>Damage taken from one element, in percent of the damage left after defence.</summary>
    public class elem
    {
        public string elementName = "";
        public int effective = 100;
    }

    public const string Evaded = "Evaded";
    public const string Invulnerable = "Invulnerable";
    public const string Guard = "Guard";
    public const string Miss = "Miss";

    public string characterName = "";
    public int characterId;
    public int level = 1;
    public int atk;
    public int def;
    public int matk;
    public int mdef;
    public int exp;
    public int maxExp = 100;
    public int maxHealth = 100;
    public int totalMaxHealth = 100;
    public int health = 100;
    public int maxMana = 100;
    public int totalMaxMana = 100;
    public int mana = 100;
    public int statusPoint;
    public int skillPoint;
    public bool dead;
    public bool immortal;
    public SceneObject? mainModel;
    public int addAtk;
    public int addDef;
    public int addMatk;
    public int addMdef;
    public int addHP;
    public int addMP;
    public SceneObject? deathBody;
    /// <summary>Shown on the character for a moment when a blow is taken on its guard.</summary>
    public SceneObject? guardFlash;
    public string spawnPointName = "";
    public int buffAtk;
    public int buffDef;
    public int buffMatk;
    public int buffMdef;
    public int weaponAtk;
    public int weaponMatk;
    public bool poison;
    public bool silence;
    public bool web;
    public bool stun;
    public bool freeze;
    public bool dodge;
    public bool brave;
    public bool barrier;
    public bool mbarrier;
    public bool faith;
    public bool block;
    public SceneObject? poisonEffect;
    public SceneObject? silenceEffect;
    public SceneObject? stunEffect;
    public SceneObject? webbedUpEffect;
    public AnimationClip? stunAnimation;
    public AnimationClip? webbedUpAnimation;
    public elem[] elementEffective =
    {
        new() { elementName = "Normal" }, new() { elementName = "Fire" }, new() { elementName = "Ice" },
        new() { elementName = "Earth" }, new() { elementName = "Lightning" },
    };
    public Resist statusResist = new();
    public Resist eqResist = new();
    public Resist totalResist = new();
    public HiddenStat hiddenStatus = new();
    public bool useStatix;
    /// <summary>The animation back end; the hero's or the AI's set-up gives it, else it follows <see cref="useStatix"/> on first use.</summary>
    public ICharacterAnimation? Animation { get; set; }
    ICharacterAnimation Anim
        => Animation != null && Animation.Owner == SceneObject ? Animation : Animation = CharacterAnimation.For(SceneObject, mainModel, useStatix);
    public string sendMsgWhenDead = "";
    public bool canControl = true;

    /// <summary>Guard time when no guard clip is given.</summary>
    public const float DefaultGuardTime = 0.75f;

    protected internal override void OnStart()
    {
        if (!string.IsNullOrEmpty(characterName)) SceneObject.Name = characterName;
        CalculateStatus();
    }

    // ---------------- totals ----------------

    public void CalculateStatus()
    {
        addAtk = atk + buffAtk + weaponAtk;
        totalMaxHealth = maxHealth + addHP;
        totalMaxMana = maxMana + addMP;
        addMatk = matk + buffMatk + weaponMatk;
        if (health >= totalMaxHealth) health = totalMaxHealth;
        if (mana >= totalMaxMana) mana = totalMaxMana;
        totalResist ??= new Resist();
        var s = statusResist ?? new Resist();
        var e = eqResist ?? new Resist();
        totalResist.poisonResist = s.poisonResist + e.poisonResist;
        totalResist.silenceResist = s.silenceResist + e.silenceResist;
        totalResist.stunResist = s.stunResist + e.stunResist;
        totalResist.webResist = s.webResist + e.webResist;
    }

    // ---------------- damage intake ----------------

    /// <summary>Physical damage; returns what the hit did (its text is the popup's). <paramref name="source"/> names the attacker for the log.</summary>
    public HitResult OnDamage(int amount, int element, string source = "")
    {
        World.Log.Debug(SceneObject.Name, amount);
        return TakeHit(amount, element, def + addDef + buffDef, source);
    }

    /// <summary>Magic damage; returns what the hit did.</summary>
    public HitResult OnMagicDamage(int amount, int element, string source = "")
        => TakeHit(amount, element, mdef + addMdef + buffMdef, source);

    HitResult TakeHit(int amount, int element, int defence, string source)
    {
        if (dead) return HitResult.OnDead(amount);
        if (dodge) return HitResult.Evaded;
        if (immortal) return HitResult.Invulnerable;
        if (block) return Blocked();
        if (hiddenStatus != null && hiddenStatus.autoGuard >= 1)
        {
            int r = World.Random.Range(0, 100);
            if (r <= hiddenStatus.autoGuard) return Blocked();
        }
        int a = amount - defence;
        int p = unchecked(Effectiveness(element) * a);
        int d = p > 99 ? p / 100 : 1;
        ChangeHealth(-d, source);
        return HitResult.Damage(d);
    }

    /// <summary>A blow taken on the guard: the guard flash shows it.</summary>
    HitResult Blocked()
    {
        if (guardFlash != null) World.Spawn(guardFlash, Transform.Position, Transform.Rotation, Transform);
        return HitResult.Guard;
    }

    /// <summary>
    /// The one way health changes (blows, areas, poison, falls, healing): it keeps health from going
    /// below 0, logs each loss once with its source, shows the hero's health on the HUD at once and
    /// decides death. Returns the change made.
    /// </summary>
    public int ChangeHealth(int delta, string source) => ChangeHealth(delta, source, markDead: true);

    /// <param name="markDead">A fall's death leaves the flags alone; the character is removed all the same.</param>
    int ChangeHealth(int delta, string source, bool markDead)
    {
        int before = health;
        health = (int)Math.Clamp((long)health + delta, 0, int.MaxValue);
        int change = health - before;
        if (change < 0) LogLoss(-change, source);
        if (CompareTag(Tags.Player)) ShowHealthOnHud();
        if (health <= 0 && delta < 0 && !dead)
        {
            if (markDead)
            {
                Enabled = false;
                dead = true;
            }
            Death();
        }
        return change;
    }

    string? _tookPrefix;

    /// <summary>
    /// One debug line per loss. The hero's names the source and what is left (the lines a tester reads
    /// back with --debug-log); any other character's is a short line put together only if read, as a crowd
    /// takes blows every frame.
    /// </summary>
    void LogLoss(int lost, string source)
    {
        var log = World.Log;
        if (!log.DebugEnabled) return; // detail of every hit: not even made in play without --debug-log
        if (!CompareTag(Tags.Player))
        {
            log.Debug(_tookPrefix ??= SceneObject.Name + " took ", lost);
            return;
        }
        log.Debug($"{SceneObject.Name} took {lost} from {(string.IsNullOrEmpty(source) ? "an unknown source" : source)}: {health}/{totalMaxHealth} HP");
    }

    int Effectiveness(int element)
    {
        var table = elementEffective;
        if (table == null || element < 0 || element >= table.Length || table[element] == null)
        {
            World.Log.Warning($"{SceneObject.Name}: no element entry {element}; taken as 100 %");
            return 100;
        }
        return table[element].effective;
    }

    /// <summary>
    /// Health left as a share of the total maximum (base plus equipment), above 1 when health exceeds it;
    /// every health bar and panel reads this, so they always agree.
    /// </summary>
    public float HealthFraction => totalMaxHealth > 0 ? health / (float)totalMaxHealth : 0f;

    /// <summary>The whole percent of <see cref="HealthFraction"/> (integer arithmetic, no rounding drift).</summary>
    public int HealthPercent => totalMaxHealth > 0 ? health * 100 / totalMaxHealth : 0;

    readonly NumberText _hudHealthText = new("HP ");

    /// <summary>The level HUD's health bar and its numbers.</summary>
    public void ShowHealthOnHud()
    {
        var hud = LevelContext.Of(World).Hud;
        if (hud == null) return;
        if (hud.HealthBar != null) hud.HealthBar.fillAmount = HealthFraction;
        if (hud.HealthText != null) hud.HealthText.text = _hudHealthText.Ratio(health, totalMaxHealth);
    }

    // ---------------- healing and falls ----------------

    public void Heal(int hp, int mp)
    {
        ChangeHealth(Math.Min(health + hp, totalMaxHealth) - health, "healing");
        mana = Math.Min(mana + mp, totalMaxMana);
    }

    /// <summary>Fall damage in percent of the base maximum; ignores guard, dodge and immortality.</summary>
    public void FallingDamage(int amount)
    {
        if (SharedGameState.Of(World).freezeAll) return;
        int d = maxHealth * amount / 100;
        World.Log.Debug("Falling " + d);
        ChangeHealth(-d, "a fall", markDead: false);
    }

    // ---------------- death ----------------

    public void Death()
    {
        var obj = SceneObject;
        if (!string.IsNullOrEmpty(sendMsgWhenDead)) obj.SendMessage(sendMsgWhenDead, null, MessageOptions.DontRequireReceiver);
        switch (obj.Tag)
        {
            case Tags.Player:
                obj.SendMessage("DestroyAllUi", null, MessageOptions.DontRequireReceiver);
                ReportToMission(lm => lm.Failed(LevelManager.ReasonDefeated));
                break;
            case Tags.Ally:
                // A pet's death (beaten, or replaced by the next summon) loses nothing; a companion's does,
                // unless the level lets companions get up again.
                if (obj.GetComponent<SummonedPet>() != null) break;
                if (LevelContext.Of(World).Mission?.GetComponent<CompanionRecovery>() is { } recovery)
                {
                    SpawnDeathBody();
                    recovery.Fallen(this);
                    return;
                }
                ReportToMission(lm => lm.Failed(LevelManager.ReasonCompanionDefeated));
                break;
            case Tags.Enemy:
                string tag = obj.Tag;
                ReportToMission(lm => lm.TaskCompleted(tag));
                break;
        }
        World.Remove(obj);
        SpawnDeathBody();
    }

    void SpawnDeathBody()
    {
        if (deathBody != null)
        {
            var body = World.Spawn(deathBody, Transform.Position, Transform.Rotation);
            body.Transform.LocalScale = Transform.LocalScale;
        }
        else World.Log.Debug("This Object didn't assign the Death Body");
    }

    void ReportToMission(Action<LevelManager> report)
    {
        var lm = LevelContext.Of(World).Mission;
        if (lm == null)
        {
            World.Log.Warning($"{SceneObject.Name} died with no mission controller to report to");
            return;
        }
        report(lm);
    }

    // ---------------- experience ----------------

    /// <summary>All experience this character has gained, across level-ups (a mission's summary counts it).</summary>
    public int ExperienceEarned { get; private set; }
    int IHeroTally.Health => health;
    int IHeroTally.MaxHealth => totalMaxHealth;
    int IHeroTally.Level => level;

    public void gainEXP(int gain)
    {
        ExperienceEarned += gain;
        exp += gain;
        if (exp >= maxExp) LevelUp(exp - maxExp);
    }

    public void LevelUp(int remainingEXP)
    {
        exp = remainingEXP;
        level += 1;
        statusPoint += 5;
        skillPoint += 1;
        maxHealth += 20;
        maxMana += 10;
        maxExp = maxExp * 125 / 100;
        CalculateStatus();
        health = totalMaxHealth;
        mana = totalMaxMana;
        gainEXP(0);
        GetComponent<IHeroSkillBook>()?.LearnSkillByLevel(level);
    }

    // ---------------- status effects ----------------

    public void ApplyAbnormalStat(int statId, float dur)
    {
        if (SharedGameState.Of(World).freezePlayer) return;
        switch (statId)
        {
            case 0: StartSequence(OnPoison((int)MathF.Floor(dur))); break;
            case 1: StartSequence(OnSilence(dur)); break;
            case 2: StartSequence(OnStun(dur)); break;
            case 3: StartSequence(OnWebbedUp(dur)); break;
        }
    }

    /// <summary>The shared chance test of the effects: false when already active or resisted.</summary>
    bool EffectTakesHold(bool active, int resist)
    {
        if (active) return false;
        int chance = 100 - resist;
        if (chance < 1) return false;
        int r = World.Random.Range(0, 100);
        return r <= chance;
    }

    SceneObject? ShowEffect(SceneObject? template, bool ownRotation)
    {
        if (template == null) return null;
        var rot = ownRotation ? template.Transform.LocalRotation : Transform.Rotation;
        return World.Spawn(template, Transform.Position, rot, Transform);
    }

    public IEnumerator OnPoison(int hurtTime)
    {
        // A poison of no whole tick would set the state with nothing left to clear it, and every later
        // poison on this character would be refused.
        if (hurtTime < 1 || !EffectTakesHold(poison, totalResist.poisonResist)) yield break;
        poison = true;
        int tick = maxHealth * 2 / 100;
        while (poison && hurtTime > 0)
        {
            var fx = ShowEffect(poisonEffect, ownRotation: true);
            yield return Wait.Seconds(0.7f);
            // Poison never kills: it leaves at least one hit point.
            ChangeHealth(-Math.Min(tick, health - 1), "poison");
            World.Remove(fx);
            hurtTime -= 1;
            if (hurtTime <= 0) poison = false;
        }
    }

    public IEnumerator OnSilence(float dur)
    {
        if (!EffectTakesHold(silence, totalResist.silenceResist)) yield break;
        silence = true;
        var fx = ShowEffect(silenceEffect, ownRotation: false);
        yield return Wait.Seconds(dur);
        World.Remove(fx);
        silence = false;
    }

    public IEnumerator OnStun(float dur)
    {
        if (!EffectTakesHold(stun, totalResist.stunResist)) yield break;
        stun = true;
        freeze = true;
        var fx = ShowEffect(stunEffect, ownRotation: true);
        StartHeldAnimation(stunAnimation, "stun");
        yield return Wait.Seconds(dur);
        World.Remove(fx);
        EndHeldAnimation(stunAnimation, "stun");
        freeze = false;
        stun = false;
    }

    public IEnumerator OnWebbedUp(float dur)
    {
        if (!EffectTakesHold(web, totalResist.webResist)) yield break;
        web = true;
        freeze = true;
        var fx = ShowEffect(webbedUpEffect, ownRotation: false);
        StartHeldAnimation(webbedUpAnimation, "struggle");
        yield return Wait.Seconds(dur);
        World.Remove(fx);
        EndHeldAnimation(webbedUpAnimation, "struggle");
        freeze = false;
        web = false;
    }

    void StartHeldAnimation(AnimationClip? clip, string parameter)
    {
        if (clip == null || mainModel == null) return;
        Anim.StartHeld(clip, parameter);
    }

    void EndHeldAnimation(AnimationClip? clip, string parameter)
    {
        Anim.EndHeld(clip, parameter);
    }

    // ---------------- buffs ----------------

    public void ApplyBuff(int statId, float dur, int amount)
    {
        switch (statId)
        {
            case 1: StartSequence(OnBarrier(amount, dur)); break;
            case 2: StartSequence(OnMagicBarrier(amount, dur)); break;
            case 3: StartSequence(OnBrave(amount, dur)); break;
            case 4: StartSequence(OnFaith(amount, dur)); break;
        }
    }

    public IEnumerator OnBarrier(int amount, float dur)
    {
        if (barrier) yield break;
        barrier = true; buffDef = amount; CalculateStatus();
        yield return Wait.Seconds(dur);
        buffDef = 0; barrier = false; CalculateStatus();
    }

    public IEnumerator OnMagicBarrier(int amount, float dur)
    {
        if (mbarrier) yield break;
        mbarrier = true; buffMdef = amount; CalculateStatus();
        yield return Wait.Seconds(dur);
        buffMdef = 0; mbarrier = false; CalculateStatus();
    }

    public IEnumerator OnBrave(int amount, float dur)
    {
        if (brave) yield break;
        brave = true; buffAtk = amount; CalculateStatus();
        yield return Wait.Seconds(dur);
        buffAtk = 0; brave = false; CalculateStatus();
    }

    public IEnumerator OnFaith(int amount, float dur)
    {
        if (faith) yield break;
        faith = true; buffMatk = amount; CalculateStatus();
        yield return Wait.Seconds(dur);
        buffMatk = 0; faith = false; CalculateStatus();
    }

    // ---------------- guard ----------------

    /// <summary>The guard is still held: the stance goes on past its time, its pose played again, until let go.</summary>
    public bool holdGuard;

    /// <summary>Raises the guard stance; run it with <see cref="StartGuardUp"/> or StartSequence.</summary>
    public IEnumerator GuardUp(string anim)
    {
        if (block) yield break;
        block = true;
        do
        {
            float guardTime = DefaultGuardTime;
            if (!string.IsNullOrEmpty(anim)) guardTime = Anim.Guard(anim, DefaultGuardTime);
            yield return Wait.Seconds(guardTime);
        } while (holdGuard && block);
        block = false;
    }

    /// <summary>Starts the guard stance sequence on this status.</summary>
    public Sequence StartGuardUp(string anim) => StartSequence(GuardUp(anim ?? ""));

    public void GuardBreak() => block = false;

    /// <summary>The character's position, for carriers and displays.</summary>
    public Vector3 Position => Transform.Position;
}
