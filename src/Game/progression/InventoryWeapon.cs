using Engine;

namespace Game.Progression;

/// <summary>
/// The worn weapon on the hero: its attack settings in the attack controller, its model in the weapon
/// holders, its movement set in the animation controllers, its ammunition on the display; and the
/// hero's own settings, given back when the weapon comes off.
/// </summary>
public partial class InventoryC
{
    /// <summary>Notes the hero's own attack settings before any weapon changes them.</summary>
    void KeepBareHanded(AttackTriggerC attack)
    {
        if (_bare != null) return;
        fistPrefab ??= attack.attackPrefab;
        _bare = BareHanded.Of(attack);
    }

    void ArmWeapon(ItemDataC.Equip piece)
    {
        var attack = Attack;
        if (attack != null)
        {
            KeepBareHanded(attack);
            if (piece.attackPrefab != null) attack.attackPrefab = piece.attackPrefab;
            attack.weaponType = piece.weaponType;
            attack.requireItemId = piece.requireItemId;
            attack.requireItemName = Database.UsableName(piece.requireItemId);
            if (piece.soundEffect != null) attack.attackSoundEffect = piece.soundEffect;
        }
        UpdateAmmoUI();
        PlaceWeaponModel(piece);
    }

    void Disarm()
    {
        var attack = Attack;
        if (attack != null)
        {
            KeepBareHanded(attack);
            attack.weaponType = 0;
            attack.requireItemId = 0;
            attack.requireItemName = "";
            attack.attackPrefab = fistPrefab;
            _bare?.RestoreTo(attack);
        }
        UpdateAmmoUI();
        RemoveWeaponMesh();
        GetComponent<PlayerStatixAnimationC>()?.SetWeaponType(0);
    }

    /// <summary>Puts a new copy of the weapon's model in place of the holders (every one, or only the first).</summary>
    void PlaceWeaponModel(ItemDataC.Equip piece)
    {
        if (piece.model == null || weapon.Count == 0 || !SceneObject.Alive(weapon[0])) return;
        for (int i = 0; i < weapon.Count; i++)
        {
            var holder = weapon[i];
            if (!SceneObject.Alive(holder)) break;
            if (i > 0 && !piece.assignAllWeapon) { holder!.SetActive(false); continue; }
            var t = holder!.Transform;
            var copy = World.Spawn(piece.model, t.Position, t.Rotation, t.Parent);
            copy.Name = holder.Name;
            copy.SetActive(true);
            weapon[i] = copy;
            World.Remove(holder);
        }
    }

    /// <summary>Hides every weapon holder, from the first up to the first missing one.</summary>
    public void RemoveWeaponMesh()
    {
        for (int i = 0; i < weapon.Count; i++)
        {
            if (!SceneObject.Alive(weapon[i])) break;
            weapon[i]!.SetActive(false);
        }
    }

    /// <summary>Hands the weapon's attack and movement settings to the attack and animation controllers.</summary>
    void AssignWeaponAnimation(int id)
    {
        var piece = Database.EquipAt(id);
        var attack = Attack;
        if (piece == null || piece.EquipmentType != ItemDataC.EqType.Weapon || attack == null) return;
        var legacy = GetComponent<PlayerAnimationC>();
        // A weapon without clips of its own keeps the hero's: an empty combo would leave nothing to play.
        if (piece.attackCombo is { Length: > 0 } combo && combo[0] != null)
            attack.attackCombo = (AnimationClip?[])combo.Clone();
        attack.WhileAttackSet((int)piece.whileAttack);
        attack.attackSpeed = piece.attackSpeed;
        attack.atkDelay1 = piece.attackDelay;
        if (piece.blockingAnimation != null) attack.blockingAnimation = piece.blockingAnimation;
        attack.canBlock = piece.canBlock;
        if (legacy == null)
        {
            GetComponent<PlayerStatixAnimationC>()?.SetWeaponType(piece.weaponType);
            return;
        }
        legacy.idle = piece.idleAnimation ?? legacy.idle;
        legacy.run = piece.runAnimation ?? legacy.run;
        legacy.right = piece.rightAnimation ?? legacy.right;
        legacy.left = piece.leftAnimation ?? legacy.left;
        legacy.back = piece.backAnimation ?? legacy.back;
        legacy.jump = piece.jumpAnimation ?? legacy.jump;
        legacy.jumpUp = piece.jumpUpAnimation ?? legacy.jumpUp;
        legacy.AnimationSpeedSet();
    }

    // ---------------- ammunition ----------------

    /// <summary>Shows the ammunition of the equipped weapon with its count, or hides the display.</summary>
    public void UpdateAmmoUI()
    {
        var display = AmmoDisplay;
        if (display == null) return;
        int ammo = Attack?.requireItemId ?? 0;
        var item = Database.UsableAt(ammo);
        if (ammo <= 0 || item == null) { display.OnOffShowing(false); return; }
        display.OnOffShowing(true);
        display.UpdateSprite(item.iconSprite, item.spriteColor, item.itemName);
        display.UpdateAmmo(CountItem(ammo));
    }

    /// <summary>The hero's own attack settings, put back when the weapon comes off.</summary>
    sealed class BareHanded
    {
        AnimationClip?[] _combo = Array.Empty<AnimationClip?>();
        whileAtk _whileAttack;
        float _speed, _delay;
        AnimationClip? _blocking;
        AudioClip? _sound;
        bool _canBlock;

        public static BareHanded Of(AttackTriggerC a) => new()
        {
            _combo = (AnimationClip?[])a.attackCombo.Clone(), _whileAttack = a.whileAttack, _speed = a.attackSpeed,
            _delay = a.atkDelay1, _blocking = a.blockingAnimation, _sound = a.attackSoundEffect, _canBlock = a.canBlock,
        };

        public void RestoreTo(AttackTriggerC a)
        {
            a.attackCombo = (AnimationClip?[])_combo.Clone();
            a.whileAttack = _whileAttack; a.attackSpeed = _speed; a.atkDelay1 = _delay;
            a.blockingAnimation = _blocking; a.attackSoundEffect = _sound; a.canBlock = _canBlock;
        }
    }
}
