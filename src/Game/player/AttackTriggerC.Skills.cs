using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Player;

/// <summary>Skill casting of the hero's attack controller: cooldowns, number keys, ground aiming and the cast sequence.</summary>
public partial class AttackTriggerC
{
    /// <summary>Each cooldown counter falls by one per elapsed second; runs also while the game is frozen.</summary>
    void TickCooldowns()
    {
        int n = Math.Min(skillCoolDown.Length, wait.Length);
        for (int i = 0; i < n; i++)
        {
            if (skillCoolDown[i] < 1) continue;
            if (wait[i] >= 1f)
            {
                skillCoolDown[i]--;
                wait[i] = 0f;
            }
            else wait[i] += Time.Delta;
        }
    }

    /// <summary>
    /// Skill keys pressed while a bite or a cast holds skills back (the frame step reads no skill key then):
    /// the player is told, instead of a press that does nothing.
    /// </summary>
    void TellSkillKeysHeldBack()
    {
        if (!atkDelay && !isCasting) return;
        for (int n = 1; n <= 8 && n <= skill.Length; n++)
            if (skill[n - 1]?.skillPrefab != null && Input.GetKeyDown(KeyBindings.Of(World).KeyOf(GameAction.Skill1 + (n - 1))))
                TellRefused(n - 1, NotWhileAttacking);
    }

    public const string NotWhileAttacking = "not while an attack is under way";
    public const string NotEnoughMana = "not enough MP";
    public const string WhileSilenced = "silenced";

    /// <summary>Says on the HUD why a cast of the slot did not happen: "Ember Bolt: ready in 3 s".</summary>
    void TellRefused(int sk, string why)
    {
        var name = sk >= 0 && sk < skill.Length && skill[sk] is { skillName.Length: > 0 } s ? s.skillName : "Skill " + (sk + 1);
        HudMessages.Show(World, name + ": " + why);
    }

    static string ReadyIn(int seconds) => $"ready in {seconds} s";

    void SkillKeysAndAiming()
    {
        if (skillAim) Aim();
        for (int n = 1; n <= 8; n++)
        {
            if (skill.Length < n) break;
            if (!Input.GetKeyDown(KeyBindings.Of(World).KeyOf(GameAction.Skill1 + (n - 1))) || isCasting) continue;
            if (skill[n - 1]?.skillPrefab == null) continue;
            skSelect = n - 1;
            TriggerSkill(n - 1);
        }
    }

    void Aim()
    {
        bool hit = AimAt(AimPoint());
        // "Fire1" (Left Control, the mouse button, the pad's attack button) or a tap on the game's side confirms.
        bool confirm = Input.GetButtonDown("Fire1") || TouchBeganOnGame(out _);
        if (confirm && Time.Time > nextFire && !isCasting)
        {
            // A confirm with no ground under the circle this frame keeps aiming instead of casting at an old point.
            if (!hit) return;
            if (dist > skillRange) StopAiming();
            else StartSequence(MagicSkill(skSelect));
            return;
        }
        if (Input.GetKeyDown(KeyBindings.Of(World).KeyOf(GameAction.CancelAim)) || Input.GetMouseButtonDown(1) || PadCancelDown()) StopAiming();
    }

    /// <summary>Where the aim ray goes through the screen: the centre, the pointer, or a finger that just touched the game.</summary>
    Vector2 AimPoint()
    {
        if (TouchBeganOnGame(out var touch)) return touch.position;
        return raycastAiming ? Input.ScreenSize * 0.5f : Input.MousePosition;
    }

    /// <summary>A finger of a touch screen (not the mouse) that landed on the game's side this frame.</summary>
    bool TouchBeganOnGame(out Touch touch)
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            touch = Input.GetTouch(i);
            if (touch.phase == TouchPhase.Began && touch.fingerId != Input.MouseFingerId && touch.position.X > Input.ScreenSize.X / 2) return true;
        }
        touch = default;
        return false;
    }

    bool PadCancelDown() => Input.PadAltDown;

    /// <summary>Aims the circle along the ray through a screen point; false when the ray meets nothing.</summary>
    bool AimAt(Vector2 point)
    {
        var cam = Camera.Main(World);
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(point, Input.ScreenSize);
        if (!World.Physics.Raycast(ray.origin, ray.direction, out var hit, 1000f, Layers.DefaultRaycastLayers & ~(1 << heroLayer)))
            return false;
        skillSpawnPos = hit.point;
        // The colour follows this frame's point, not the last one's.
        dist = Vector3.Distance(hit.point, Transform.Position);
        if (skillAimProj != null)
        {
            var look = skillAimProj.SceneObject.GetComponentInChildren<MeshRenderer>();
            if (look != null) look.color = dist > skillRange ? Color.Red : Color.Green;
            skillAimProj.Position = new Vector3(hit.point.X, hit.point.Y + 10.5f, hit.point.Z);
        }
        return true;
    }

    void StopAiming()
    {
        skillAim = false;
        skillAimProj?.SceneObject.SetActive(false);
    }

    /// <summary>Requests skill slot sk: casts a slot fired from the hero, or switches ground aiming for a ground-aimed one.</summary>
    public void TriggerSkill(int sk)
    {
        if (freeze || Time.TimeScale == 0f) return;
        if (sk < 0 || sk >= skill.Length || skill[sk]?.skillPrefab == null) return;
        if (atkDelay || isCasting) { TellRefused(sk, NotWhileAttacking); return; }
        if (stat != null && stat.freeze) return;
        var s = skill[sk];
        if (s.skillSpawn == BSpawnType.FromPlayer)
        {
            StartSequence(MagicSkill(sk));
            return;
        }
        if (skillAimProj == null) return;
        if (skillAim && skSelect == sk) StopAiming();
        else
        {
            // Aiming a slot that cannot fire yet would only end in a refusal.
            if (sk < skillCoolDown.Length && skillCoolDown[sk] > 0) { TellRefused(sk, ReadyIn(skillCoolDown[sk])); return; }
            // The slot requested is the one aimed, whoever asked (keys, HUD and touch buttons).
            skSelect = sk;
            skillAim = true;
            skillAimProj.SceneObject.SetActive(true);
        }
    }

    IEnumerator MagicSkill(int skillID)
    {
        StopAiming();
        if (skillID < 0 || skillID >= skill.Length || skill[skillID] == null) yield break;
        var s = skill[skillID];
        if (s.requireWeapon && weaponType != s.requireWeaponType)
        {
            World.Log.Info("Cannot Use Skill with this Weapon");
            yield break;
        }
        if (skillID < skillCoolDown.Length && skillCoolDown[skillID] > 0) { TellRefused(skillID, ReadyIn(skillCoolDown[skillID])); yield break; }
        c = 0;

        int cost = ManaCost(s);
        if (stat != null && stat.mana < cost) { TellRefused(skillID, NotEnoughMana); yield break; }
        // A cast that cannot happen (no animation, silenced) is refused before the mana is taken.
        if (s.skillAnimation == null)
        {
            World.Log.Info("Please assign skill animation in Skill Animation");
            yield break;
        }
        if (stat != null && stat.silence) { TellRefused(skillID, WhileSilenced); yield break; }
        if (!string.IsNullOrEmpty(s.sendMsg)) SceneObject.SendMessage(s.sendMsg, null, MessageOptions.DontRequireReceiver);
        if (stat != null) stat.mana -= cost;
        RefreshPower();

        var voice = Voice;
        if (sound.magicCastVoice != null && voice != null)
        {
            voice.clip = sound.magicCastVoice;
            voice.Play();
        }

        isCasting = true;
        BodyDuringAction(s.whileAttack, lungeSeconds: 0f);
        PlaySkillAnimation(s.skillAnimation, s.statixTriggerName);

        if (s.castEffect != null)
            castEff = Spawn(s.castEffect, Transform.Position, Transform.Rotation, Transform);

        nextFire = Time.Time + s.skillDelay;
        var gameCam = HeroLinks.MainGameCamera(World);
        if (gameCam != null) gameCam.lockOn = true;

        yield return Wait.Seconds(s.castTime);

        if (gameCam != null) gameCam.lockOn = false;
        if (castEff != null) { World.Remove(castEff); castEff = null; }
        onAttacking = true;

        SpawnSkill(s.skillPrefab, s.skillSpawn);
        if (s.soundEffect != null) voice?.PlayOneShot(s.soundEffect);
        yield return Wait.Seconds(s.skillDelay);

        foreach (var hit in s.multipleHit ?? Array.Empty<SkillAdditionHit>())
        {
            if (hit == null) continue;
            if (hit.skillAnimation != null) PlaySkillAnimation(hit.skillAnimation, "");
            yield return Wait.Seconds(hit.castTime);
            SpawnSkill(hit.skillPrefab, s.skillSpawn);
            if (hit.soundEffect != null) voice?.PlayOneShot(hit.soundEffect);
            yield return Wait.Seconds(hit.skillDelay);
        }

        if (skillID < skillCoolDown.Length) skillCoolDown[skillID] = s.coolDown;
        isCasting = false;
        onAttacking = false;
        meleefwd = false;
        if (stat != null) stat.canControl = true;
    }

    /// <summary>The mana a cast of the skill takes, after the status's mana reduction in percent.</summary>
    public int ManaCost(SkillSetting s)
    {
        int cost = s.manaCost;
        if (stat?.hiddenStatus is { mpReduce: > 0 } hidden) cost = Math.Max(0, 100 - hidden.mpReduce) * cost / 100;
        return cost;
    }

    /// <summary>How much of slot i's cooldown is left, 1 just after the cast and 0 when ready.</summary>
    public float CooldownFraction(int i)
    {
        if (i < 0 || i >= skillCoolDown.Length || skillCoolDown[i] < 1) return 0f;
        int total = i < skill.Length && skill[i] != null ? skill[i].coolDown : 0;
        if (total < 1) return 1f;
        float left = skillCoolDown[i] - (i < wait.Length ? MathF.Min(wait[i], 1f) : 0f);
        return Math.Clamp(left / total, 0f, 1f);
    }

    void PlaySkillAnimation(AnimationClip clip, string trigger)
    {
        Animation.Skill(clip, trigger);
    }

    void SpawnSkill(SceneObject? template, BSpawnType where)
    {
        if (template == null) return;
        var at = attackPoint ?? Transform;
        var copy = where == BSpawnType.AtMouse
            ? Spawn(template, skillSpawnPos, Transform.Rotation)
            : Spawn(template, at.Position, at.Rotation);
        copy.GetComponent<BulletStatusC>()?.Setting(str, matk, Tags.Player, SceneObject);
    }
}
