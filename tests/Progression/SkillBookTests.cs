/*
 * Tests how a hero learns skills and how learned skills get onto the shortcuts that cast them.
 * SkillBookRig builds a hero with a small skill database; ids pass from there into the book's
 * skillListSlot when learned, and from that list into book.skill and Attack.skill when assigned.
 * Id 0 stands for an empty place in each of these lists. The learning tests watch the list and its
 * notices, the shortcut tests compare the book with the attack component and press number keys,
 * and the last ones open and drag the legacy window.
 */
using System.Numerics;
using Engine;
using Tests.Player;

namespace Tests.Progression;

/// <summary>A hero with a skill book over a small database: ids 1 to 7 are castable skills with their own icons.</summary>
sealed class SkillBookRig : IDisposable
{
    public readonly HeroRig Rig;
    public readonly SkillDataC Data;
    public SkillWindowC Book => Rig.Hero.GetComponent<SkillWindowC>()!;
    public AttackTriggerC Attack => Rig.Attack;
    public StatusC Status => Rig.Status;

    /// <summary>
    /// The optional configure action runs last, so a test can override the database and level pairs
    /// set before it, or switch on the legacy window.
    /// </summary>
    public SkillBookRig(Action<SkillWindowC>? configure = null)
    {
        var db = new SceneObject("SkillDatabase");
        Data = db.AddComponent<SkillDataC>();
        Data.skill = new SkillSetting[8];
        // Entry 0 is the empty skill. It has no prefab, and its icon is named "empty" so that a
        // cleared shortcut can be recognised.
        Data.skill[0] = new SkillSetting { skillName = "", manaCost = 0, iconSprite = new Texture { name = "empty" } };
        // Costs and cooldowns grow with the id so that each skill can be told apart: skill 3 costs
        // 15 mana, cools down for 3 and shows "sprite3".
        for (int i = 1; i < Data.skill.Length; i++)
            Data.skill[i] = new SkillSetting
            {
                skillName = "Skill" + i, manaCost = 5 * i, coolDown = i, icon = new Texture { name = "icon" + i }, iconSprite = new Texture { name = "sprite" + i },
                skillPrefab = HeroRig.Carrier(), skillAnimation = HeroRig.Clip("cast", 0.3f, "Body"), castTime = 0.1f,
                multipleHit = new[] { new SkillAdditionHit { castTime = 0.1f } },
            };
        Rig = new HeroRig().Build(extras: h =>
        {
            var book = h.AddComponent<SkillWindowC>();
            book.database = db;
            book.learnSkill = new[] { new SkillWindowC.LearnSkillLV { level = 3, skillId = 4 }, new SkillWindowC.LearnSkillLV { level = 5, skillId = 7 } };
            configure?.Invoke(book);
        });
    }

    /// <summary>
    /// Drops the empty places but keeps the list's order, so the tests can compare the order in
    /// which skills were granted.
    /// </summary>
    public int[] Learned() => Book.skillListSlot.Where(id => id != 0).ToArray();
    public void Dispose() => Rig.Dispose();
}

/// <summary>
/// Learning has to be repeatable: a skill that is already in the list gives neither a second entry
/// nor a second notice.
/// </summary>
public class SkillLearningTests
{
    [Theory]
    [InlineData(5, new[] { 4, 7 })]
    [InlineData(4, new[] { 4 })]
    [InlineData(2, new int[0])]
    public void Learning_by_level_grants_every_pair_the_level_has_reached_in_order(int level, int[] expected)
    {
        using var b = new SkillBookRig();
        b.Book.LearnSkillByLevel(level);
        Assert.Equal(expected, b.Learned());
        // The second call meets the same pairs again. The list must not change, and there must
        // still be one notice for each skill granted.
        b.Book.LearnSkillByLevel(level);
        Assert.Equal(expected, b.Learned());
        Assert.Equal(expected.Length, b.Book.Notices.Count);
    }

    [Fact]
    public void The_status_reaching_a_level_teaches_through_the_skill_book()
    {
        using var b = new SkillBookRig();
        b.Status.gainEXP(100 + 125); // level 3
        Assert.Equal(3, b.Status.level);
        Assert.Equal(new[] { 4 }, b.Learned());
        Assert.True(b.Book.showSkillLearned);
        Assert.Equal("Skill4", b.Book.showSkillName);
    }

    [Fact]
    public void Each_learned_skill_keeps_its_own_notice_for_its_own_ten_and_a_half_seconds()
    {
        using var b = new SkillBookRig();
        b.Book.AddSkill(2);
        b.Book.AddSkill(3);            // learned in the same moment: both names are shown
        Assert.Equal(new[] { "Skill2", "Skill3" }, b.Book.Notices);
        b.Rig.RunFor(5f);
        b.Book.AddSkill(5);
        // The first two notices are now 10.7 seconds old and past their 10.5, while Skill5 is only
        // 5.7 old. Five more seconds bring it to 10.7, and it goes too.
        b.Rig.RunFor(5.7f);            // 10.7 s after the first two
        Assert.Equal(new[] { "Skill5" }, b.Book.Notices);
        Assert.True(b.Book.showSkillLearned);
        b.Rig.RunFor(5f);
        Assert.Empty(b.Book.Notices);
        Assert.False(b.Book.showSkillLearned);
    }

    [Fact]
    public void A_skill_already_known_or_id_0_or_a_full_list_changes_nothing()
    {
        using var b = new SkillBookRig();
        b.Book.AddSkill(2);
        b.Book.AddSkill(2);
        b.Book.AddSkill(0);
        Assert.Equal(new[] { 2 }, b.Learned());
        Assert.Single(b.Book.Notices);
        // Ids from 100 upward fill every place, so Learn finds no free one and has to return false
        // instead of overwriting an entry.
        for (int i = 0; i < b.Book.skillListSlot.Length; i++) b.Book.skillListSlot[i] = 100 + i;
        Assert.False(b.Book.Learn(3));
        Assert.True(b.Book.HaveSkill(100));
        Assert.False(b.Book.HaveSkill(0));
    }
}

/// <summary>
/// A shortcut exists twice, as an id in the book and as a copied skill in the attack component. An
/// assignment must keep the two in step, together with the cooldown held under the same index.
/// </summary>
public class SkillShortcutTests
{
    [Fact]
    public void Assigning_copies_the_database_entry_and_shares_no_record_with_it()
    {
        using var b = new SkillBookRig();
        b.Book.skillListSlot[0] = 3;
        // AssignSkill takes the shortcut and a position in the learned list, here position 0,
        // which holds skill 3. AssignSkillByID, used below, takes the skill id directly.
        b.Book.AssignSkill(1, 0);
        var slot = b.Attack.skill[1];
        var entry = b.Data.skill[3];
        Assert.Equal(3, b.Book.skill[1]);
        Assert.Equal((15, 3, "sprite3"), (slot.manaCost, slot.coolDown, slot.iconSprite!.name));
        Assert.Same(entry.skillPrefab, slot.skillPrefab);
        Assert.NotSame(entry, slot);
        Assert.NotSame(entry.multipleHit, slot.multipleHit);
        Assert.NotSame(entry.multipleHit[0], slot.multipleHit[0]);
        // Changing the database entry after the assignment shows that the shortcut holds its own
        // copy: it still costs 15. The prefab is the one thing checked above that both share.
        entry.manaCost = 99;
        Assert.Equal(15, b.Attack.skill[1].manaCost);
        b.Rig.Host.Press(Key.Alpha2);
        Assert.True(b.Attack.isCasting);
    }

    [Fact]
    public void Moving_a_skill_to_another_shortcut_empties_the_old_one_and_takes_its_cooldown_along()
    {
        using var b = new SkillBookRig();
        b.Book.AssignSkillByID(2, 5);
        // The cooldown of 3 must follow skill 5 to shortcut 0. If it stayed behind, moving a skill
        // would make it ready at once.
        b.Attack.skillCoolDown[2] = 3;
        b.Book.AssignSkillByID(0, 5);
        Assert.Equal((5, 0), (b.Book.skill[0], b.Book.skill[2]));
        Assert.Equal((3, 0), (b.Attack.skillCoolDown[0], b.Attack.skillCoolDown[2]));
        Assert.Null(b.Attack.skill[2].skillPrefab);
        Assert.Equal("empty", b.Attack.skill[2].iconSprite!.name);
        // Key 3 belongs to shortcut 2, which is now empty, so no cast may start.
        b.Rig.Host.Press(Key.Alpha3);
        Assert.False(b.Attack.isCasting);
    }

    [Theory]
    [InlineData("cooling")]
    [InlineData("casting")]
    public void A_shortcut_that_is_not_ready_keeps_its_skill(string why)
    {
        using var b = new SkillBookRig();
        b.Book.AssignSkillByID(0, 1);
        // One case sets a cooldown directly, the other starts a real cast with key 1. In both,
        // skill 2 must be turned away and skill 1 stay in place.
        if (why == "cooling") b.Attack.skillCoolDown[0] = 2;
        else b.Rig.Host.Press(Key.Alpha1);
        b.Book.AssignSkillByID(0, 2);
        Assert.Equal(1, b.Book.skill[0]);
        Assert.True(b.Rig.Logged("This Skill is not Ready"));
    }

    [Fact]
    public void Stored_ids_outside_the_database_read_as_the_empty_skill()
    {
        using var b = new SkillBookRig();
        // 99 lies past the database's last id, 7, and -1 lies below its first, while 2 is valid.
        // The good id must still be assigned after the two bad ones.
        b.Book.skill = new[] { 99, -1, 2, 0, 0, 0, 0, 0 };
        b.Book.AssignAllSkill();
        Assert.Null(b.Attack.skill[0].skillPrefab);
        Assert.Null(b.Attack.skill[1].skillPrefab);
        Assert.Equal("sprite2", b.Attack.skill[2].iconSprite!.name);
        Assert.Contains(b.Rig.World.Log.Lines, l => l.Text.Contains("Skill id 99"));
        b.Book.skillListSlot[0] = 42;
        b.Book.AddSkill(41);
        b.Rig.Host.Press(Key.Alpha1);
        Assert.False(b.Attack.isCasting);
        // Position 0 of the learned list holds the unknown id 42, so shortcut 3 must receive the
        // empty skill.
        b.Book.AssignSkill(3, 0);
        Assert.Null(b.Attack.skill[3].skillPrefab);
    }

    [Fact]
    public void The_legacy_window_does_not_open_while_another_window_holds_the_game_paused()
    {
        using var b = new SkillBookRig(book => book.useLegacyUi = true);
        // The book's own menu is closed, so this zero stands for a pause that belongs to another
        // window. Opening over it, and later closing, would set time running again under that
        // window.
        b.Rig.World.Time.TimeScale = 0f;
        b.Rig.Host.Press(Key.K);
        Assert.False(b.Book.menu);
        b.Rig.World.Time.TimeScale = 1f;
        b.Rig.Frame();
        b.Rig.Host.Press(Key.K);
        Assert.True(b.Book.menu);
        Assert.Equal(0f, b.Rig.World.Time.TimeScale);
        b.Rig.Frame();
        b.Rig.Host.Press(Key.K);
        Assert.Equal((false, 1f), (b.Book.menu, b.Rig.World.Time.TimeScale));
    }

    [Fact]
    public void The_legacy_window_moves_with_its_title_bar_and_comes_home_from_off_the_screen()
    {
        using var b = new SkillBookRig(book => book.useLegacyUi = true);
        b.Book.OnOffMenu();
        var next = b.Rig.Host.Next;
        next.MousePosition = new Vector2(400, 90);
        next.MouseHeld[0] = true;
        b.Rig.Frame();
        // The pointer moves from 400 to 1300, which is 900 to the right, so a window that starts
        // at x 360 must end at 1260. The button is held in both frames, which is what makes it a
        // drag.
        next.MousePosition = new Vector2(1300, 90);
        b.Rig.Frame();
        next.MouseHeld[0] = false;
        b.Rig.Frame();
        Assert.Equal(1260f, b.Book.windowRect.x);
        b.Book.ResetPosition();
        Assert.Equal(new Rect(360, 80, 360, 185), b.Book.windowRect);
    }
}
