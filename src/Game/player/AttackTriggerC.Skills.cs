using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Player;

/// <summary>Skill casting of the hero's attack controller: cooldowns, number keys, ground aiming and the cast sequence.</summary>
public partial class AttackTriggerC
{
    static readonly Key[] SkillKeys = { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Alpha8 };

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

    void SkillKeysAndAiming()
    {
        if (skillAim) Aim();
        for (int n = 1; n <= 8; n++)
        {
            if (skill.Length < n) break;
            if (!Input.GetKeyDown(SkillKeys[n - 1]) || isCasting) continue;
            if (skill[n - 1]?.skillPrefab == null) continue;
            skSelect = n - 1;
            TriggerSkill(n - 1);
        }
    }

    void Aim()
    {
        var cam = Camera.Main(World);
        if (cam == null) return;
        var screen = Input.ScreenSize;
        var point = raycastAiming ? screen * 0.5f : Input.MousePosition;
        var ray = cam.ScreenPointToRay(point, screen);
        if (World.Physics.Raycast(ray.origin, ray.direction, out var hit, 1000f, Layers.DefaultRaycastLayers & ~(1 << heroLayer)))
        {
            skillSpawnPos = hit.point;
            if (skillAimProj != null)
            {
                var look = skillAimProj.SceneObject.GetComponentInChildren<MeshRenderer>();
                if (look != null) look.color = dist > skillRange ? Color.Red : Color.Green;
                skillAimProj.Position = new Vector3(hit.point.X, hit.point.Y + 10.5f, hit.point.Z);
            }
            dist = Vector3.Distance(hit.point, Transform.Position);
        }
        if (Input.GetKeyDown(Key.LeftControl) && Time.Time > nextFire && !isCasting)
        {
            if (dist > skillRange) StopAiming();
            else StartSequence(MagicSkill(skSelect));
        }
        if (Input.GetKeyDown(Key.Tab)) StopAiming();
    }

    void StopAiming()
    {
        skillAim = false;
        skillAimProj?.SceneObject.SetActive(false);
    }

    /// <summary>Requests skill slot sk: casts a slot fired from the hero, or switches ground aiming for a ground-aimed one.</summary>
    public void TriggerSkill(int sk)
    {
        if (freeze || atkDelay || Time.TimeScale == 0f || isCasting) return;
        if (stat != null && stat.freeze) return;
        if (sk < 0 || sk >= skill.Length || skill[sk]?.skillPrefab == null) return;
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
        if (skillID < skillCoolDown.Length && skillCoolDown[skillID] > 0) yield break;
        c = 0;

        int cost = s.manaCost;
        if (stat?.hiddenStatus is { mpReduce: > 0 } hidden) cost = Math.Max(0, 100 - hidden.mpReduce) * cost / 100;
        if (stat != null && stat.mana < cost) yield break;
        if (!string.IsNullOrEmpty(s.sendMsg)) SceneObject.SendMessage(s.sendMsg, null, MessageOptions.DontRequireReceiver);
        if (stat != null) stat.mana -= cost;

        if (s.skillAnimation == null)
        {
            World.Log.Info("Please assign skill animation in Skill Animation");
            yield break;
        }
        RefreshPower();
        if (stat != null && stat.silence) yield break;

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
