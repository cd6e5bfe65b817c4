/*
 * Checks the skill tree canvas against a hero's status, skill book and shortcuts. Each test sets
 * up a SkillBookRig, gives the hero levels, points or known skills through it, and has Tree put
 * the canvas into the rig's world. It then drives the canvas through its public calls and reads
 * the outcome from the rig's Status, Book and Attack, which the canvas shares with the hero. Slots
 * are addressed by their index in skillSlots, not by skill id.
 */
using Engine;

namespace Tests.Progression;

public class SkillTreeTests
{
    /// <summary>
    /// The slots are assigned before AddComponent and one frame runs before the tree is returned,
    /// so a test acts on a canvas that the world has already stepped once.
    /// </summary>
    static SkillTreeCanvasC Tree(SkillBookRig b, params SkillSlot[] slots)
    {
        var obj = new SceneObject("SkillTree", b.Rig.World);
        var tree = new SkillTreeCanvasC { skillSlots = slots, player = b.Rig.Hero };
        obj.AddComponent(tree);
        b.Rig.Frame();
        return tree;
    }

    /// <summary>
    /// The level bound is inclusive and conditions add up: level 2 with both skills stays locked,
    /// level 3 with only skill 1 stays locked, and level 3 with both unlocks.
    /// </summary>
    [Theory]
    [InlineData(2, true, true, false)]
    [InlineData(3, true, false, false)]
    [InlineData(3, true, true, true)]
    public void A_slot_unlocks_on_its_level_and_all_its_conditions(int level, bool knowsFirst, bool knowsSecond, bool unlocked)
    {
        using var b = new SkillBookRig();
        b.Status.level = level;
        if (knowsFirst) b.Book.AddSkill(1);
        if (knowsSecond) b.Book.AddSkill(2);
        var tree = Tree(b, new SkillSlot { skillId = 6, unlockLevel = 3, unlockConditionId = new[] { 1, 2 } });
        tree.CheckUnlockSkill();
        Assert.Equal(!unlocked, tree.skillSlots[0].locked);
    }

    [Fact]
    public void Learning_spends_the_points_a_locked_or_too_dear_slot_keeps_them()
    {
        using var b = new SkillBookRig();
        b.Status.skillPoint = 2;
        var tree = Tree(b,
            new SkillSlot { skillId = 3, skPointUse = 2, locked = false },
            new SkillSlot { skillId = 4, skPointUse = 1, unlockLevel = 9 },
            new SkillSlot { skillId = 5, skPointUse = 1, locked = false });
        // Slot 1 would be affordable at 1 of 2 points, so only its lock can be what stops it.
        tree.ButtonSkillClick(1);
        Assert.Equal(2, b.Status.skillPoint);
        tree.ButtonSkillClick(0);
        Assert.Equal((0, true), (b.Status.skillPoint, b.Book.HaveSkill(3)));
        // Slot 0 cost 2 and left 0 points, so the unlocked slot 2 at price 1 is refused for want
        // of points alone.
        tree.ButtonSkillClick(2);
        Assert.True(b.Rig.Logged("Not enough Skill Point"));
        Assert.False(b.Book.HaveSkill(5));
        Assert.True(tree.skillSlots[0].learned);
    }

    [Fact]
    public void Learning_a_skill_that_is_already_known_or_that_finds_no_room_takes_no_points()
    {
        using var b = new SkillBookRig();
        b.Status.skillPoint = 3;
        b.Book.AddSkill(3);
        var tree = Tree(b, new SkillSlot { skillId = 3, locked = false }, new SkillSlot { skillId = 4, locked = false });
        tree.LearnSkill(0);
        Assert.Equal(3, b.Status.skillPoint);
        // Filling the whole book leaves no free place. The ids start at 100, so skill 4 is not
        // among them and the refusal cannot come from its being known already.
        for (int i = 0; i < b.Book.skillListSlot.Length; i++) b.Book.skillListSlot[i] = 100 + i;
        tree.LearnSkill(1);
        Assert.Equal(3, b.Status.skillPoint);
    }

    [Fact]
    public void A_learned_slot_opens_the_shortcut_panel_and_a_shortcut_takes_its_skill()
    {
        using var b = new SkillBookRig();
        b.Book.AddSkill(6);
        var tree = Tree(b, new SkillSlot { skillId = 6, locked = false });
        // Skill 6 went straight into the book without LearnSkill, so the slot is refreshed from
        // the book before the click.
        tree.Refresh();
        tree.ButtonSkillClick(0);
        Assert.True(tree.shortcutPanel!.ActiveSelf);
        // The number is the shortcut's index; the skill comes from the slot clicked before, so the
        // click has to come first.
        tree.SetSlot(4);
        Assert.False(tree.shortcutPanel.ActiveSelf);
        Assert.Equal(6, b.Book.skill[4]);
        Assert.NotNull(b.Attack.skill[4].skillPrefab);
    }

    [Fact]
    public void Buttons_show_locked_learnable_and_learned()
    {
        using var b = new SkillBookRig();
        b.Book.AddSkill(1);
        var tree = Tree(b, new SkillSlot { skillId = 1, locked = false }, new SkillSlot { skillId = 2, locked = false }, new SkillSlot { skillId = 3, unlockLevel = 5 });
        tree.lockedIcon = new Texture { name = "lock" };
        tree.Refresh();
        // Sorting by buttonId makes each index here match the slot's index, whatever order the
        // search returns.
        var buttons = b.Rig.World.FindObjectsOfType<SkillButtonCanvasC>().OrderBy(x => x.buttonId).ToArray();
        Assert.Equal(("sprite1", Color.White), (buttons[0].iconImageObj!.texture!.name, buttons[0].iconImageObj!.color));
        Assert.Equal(("sprite2", SkillButtonCanvasC.Learnable), (buttons[1].iconImageObj!.texture!.name, buttons[1].iconImageObj!.color));
        Assert.Equal("lock", buttons[2].iconImageObj!.texture!.name);
    }
}
