/*
 * Drives a villager's talk, a scripted event and raw key input frame by frame, checking that one
 * press has one effect. TalkRig places a hero and a villager in a headless world; tests walk the
 * hero into the trigger, tap keys and read the talk's page number, text and flags. Two probes on
 * the villager record the closing message and the key presses still visible late in the frame.
 * Pausing and freezing go through the world's time scale and the shared state's holds, so tests
 * that set those directly stand in for other holders. A page has to finish typing before a press
 * can turn it.
 */
using System.Numerics;
using Engine;
using Game;
using Tests.Player;

namespace Tests.Scripting;

/// <summary>A talking villager beside a hero with its attack controller (the "Talk" prompt), far from it until walked in.</summary>
sealed class TalkRig : IDisposable
{
    public readonly HeroRig Rig = new HeroRig().Build(a => a.attackCombo = HeroRig.Combo(0.4f));
    public HeadlessHost Host => Rig.Host;
    public World World => Rig.World;
    public SharedGameState Shared => SharedGameState.Of(World);
    public readonly SceneObject Npc, NpcModel;
    public readonly DialogueC Talk;
    public readonly EventProbe Probe;
    public readonly LateKeyProbe Keys;

    /// <summary>
    /// The extra strings fill the two lines of page one only; later pages, and page one without
    /// them, read "Page n" with an empty second line. With two pages and the strings "A" and "B",
    /// page one shows A over B and page two shows "Page 2".
    /// </summary>
    public TalkRig(int pages = 2, bool freezeTime = true, params string[] firstLines)
    {
        Rig.Hero.Tag = Tags.Player;
        // The hero starts more than ten units from the villager, well outside the trigger radius
        // of 2, so a test begins with no prompt on offer.
        Rig.Hero.Transform.Position = new Vector3(0, 0.05f, -10);
        Npc = new SceneObject("Npc", World);
        Npc.Transform.Position = new Vector3(3, 0, 0);
        Npc.AddComponent(new SphereCollider { isTrigger = true, radius = 2f });
        NpcModel = new SceneObject("Model", World, Npc.Transform);
        Probe = Npc.AddComponent<EventProbe>();
        // This probe reads keys in the late step. A count of zero after a tap therefore means that
        // something earlier in the frame took the press.
        Keys = Npc.AddComponent<LateKeyProbe>();
        var message = new TextDialogue[pages];
        for (int p = 0; p < pages; p++)
            message[p] = new TextDialogue { textLine1 = p == 0 && firstLines.Length > 0 ? firstLines[0] : $"Page {p + 1}", textLine2 = p == 0 && firstLines.Length > 1 ? firstLines[1] : "" };
        Talk = (DialogueC)Npc.AddComponent(new DialogueC { message = message, mainModel = NpcModel.Transform, freezeTime = freezeTime, sendMessageWhenDone = "Done" });
        Host.Frame();
    }

    /// <summary>
    /// Sets the hero half a unit from the villager, inside the trigger, and then steps twice so
    /// that the overlap is noticed before the test goes on.
    /// </summary>
    public void WalkIn() { Rig.Hero.Transform.Position = new Vector3(3, 0.05f, 0.5f); Host.Step(2); }
    public void WalkOut() { Rig.Hero.Transform.Position = new Vector3(3, 0.05f, -10); Host.Step(2); }
    /// <summary>
    /// The extra frame after the press lets the key come up again; without it a second tap of the
    /// same key might not count as a new press.
    /// </summary>
    public void Tap(Key key) { Host.Press(key); Host.Frame(); }
    /// <summary>Frames until the page has typed out (real time, so also while paused).</summary>
    public void TypeOut() { for (int n = 0; n < 200 && Talk.begin; n++) Host.Frame(); }

    public void Dispose() => Rig.Dispose();
}

public class DialogueTests
{
    [Fact]
    public void Walking_in_offers_Talk_and_a_two_page_talk_pauses_turns_and_closes_with_its_message()
    {
        using var t = new TalkRig(pages: 2);
        t.WalkIn();
        Assert.True(t.Talk.enter);
        Assert.Equal("Talk", t.Rig.Attack.buttonText);

        t.Tap(Key.E);
        Assert.Equal(1, t.Talk.s);
        Assert.True(t.Talk.showGui);
        Assert.Equal(0f, t.World.Time.TimeScale);
        Assert.Equal(0, t.Keys.ESeen); // the prompt took the press

        // Typing has to end first, because a press during typing only completes the page and would
        // leave the page number at 1.
        t.TypeOut();
        Assert.Equal("Page 1", t.Talk.str[0]);
        t.Tap(Key.E);
        Assert.Equal(2, t.Talk.s);
        t.TypeOut();
        t.Tap(Key.E);

        Assert.False(t.Talk.showGui);
        Assert.True(t.Talk.talkFinish);
        // The page number counts from 1 while the talk is open and returns to 0 once it is closed.
        Assert.Equal(0, t.Talk.s);
        Assert.Equal(1f, t.World.Time.TimeScale);
        Assert.Equal(new[] { "Done" }, t.Probe.Received);
        Assert.Equal(0, t.Keys.ESeen); // nor did the closing press start the talk again
        Assert.False(t.Talk.showGui);
    }

    [Fact]
    public void Next_while_a_page_types_shows_it_whole_first_and_empty_lines_end_quickly()
    {
        using var t = new TalkRig(pages: 2, true, "A rather long first line", "");
        t.WalkIn();
        t.Tap(Key.E);
        Assert.True(t.Talk.begin);
        // The first call finds the page still typing, so it fills in the whole line and stays on
        // page 1. The second call finds it complete and moves to page 2.
        t.Talk.NextPage();
        Assert.False(t.Talk.begin);
        Assert.Equal("A rather long first line", t.Talk.str[0]);
        Assert.Equal(1, t.Talk.s);
        t.Talk.NextPage();
        Assert.Equal(2, t.Talk.s);
        t.TypeOut();
        Assert.Equal("Page 2", t.Talk.str[0]);
    }

    [Fact]
    public void Leaving_mid_talk_closes_it_and_sends_no_message()
    {
        // Without time freezing the talk holds the shared freeze instead of stopping the clock, so
        // that freeze is what leaving has to lift.
        using var t = new TalkRig(pages: 2, freezeTime: false);
        t.WalkIn();
        t.Tap(Key.E);
        Assert.True(t.Shared.freezeAll);
        t.WalkOut();
        Assert.False(t.Talk.showGui);
        Assert.Equal(0, t.Talk.s);
        Assert.False(t.Shared.freezeAll);
        // The closing message belongs to a talk read to its end; walking away must not send it.
        Assert.Empty(t.Probe.Received);
        Assert.False(t.Rig.Attack.showButton);
    }

    [Fact]
    public void Leaving_without_a_talk_open_leaves_others_pauses_and_freezes_alone()
    {
        using var t = new TalkRig(pages: 1, freezeTime: false);
        t.WalkIn();
        // A hold is tied to the object that made it, so any plain object can play the part of
        // another holder.
        var menu = new object();
        t.Shared.Hold(FreezeKind.All, menu);
        // The talk was never opened, so walking out has nothing of its own to undo. Resetting the
        // time scale to 1 here would end a pause that belongs to someone else.
        t.World.Time.TimeScale = 0f;
        t.WalkOut();
        Assert.True(t.Shared.freezeAll);
        Assert.Equal(0f, t.World.Time.TimeScale);
    }

    [Fact]
    public void A_freezing_talk_holds_its_own_freeze_and_lifts_only_that()
    {
        using var t = new TalkRig(pages: 1, freezeTime: false);
        t.WalkIn();
        t.Tap(Key.E);
        Assert.True(t.Shared.freezeAll);
        Assert.Equal(1f, t.World.Time.TimeScale);
        var menu = new object();
        // Two holders now share the freeze: the talk and the menu object. Closing the talk removes
        // one, and the flag falls only when the menu releases its own.
        t.Shared.Hold(FreezeKind.All, menu);
        t.TypeOut();
        t.Tap(Key.E);
        Assert.False(t.Talk.showGui);
        Assert.True(t.Shared.freezeAll); // the other holder's freeze stays
        t.Shared.Release(FreezeKind.All, menu);
        Assert.False(t.Shared.freezeAll);
    }

    [Fact]
    public void The_talk_does_not_start_while_paused_or_frozen_nor_turn_pages_while_an_event_holds_the_game()
    {
        using var t = new TalkRig(pages: 1);
        t.WalkIn();
        t.World.Time.TimeScale = 0f;
        // Calling the method directly leaves key handling out, so a refusal comes from the talk's
        // own conditions. The three calls meet a stopped clock, an interaction hold and then
        // neither; only the last may open it.
        t.Talk.Talking();
        Assert.False(t.Talk.showGui);
        t.World.Time.TimeScale = 1f;
        var ev = new object();
        t.Shared.Hold(FreezeKind.Interacting, ev);
        t.Talk.Talking();
        Assert.False(t.Talk.showGui);
        t.Shared.Release(FreezeKind.Interacting, ev);
        t.Talk.Talking();
        Assert.True(t.Talk.showGui);
    }

    [Fact]
    public void The_characters_turn_toward_each_other_in_real_time_while_the_game_is_paused()
    {
        using var t = new TalkRig(pages: 1);
        t.Talk.lookAtNpc = t.Talk.npcLookPlayer = true;
        t.WalkIn();
        t.Tap(Key.E);
        Assert.Equal(0f, t.World.Time.TimeScale);
        t.Host.Step(10); // 0.2 s of real time, no game time at all
        // The turning flag must have dropped by now, which shows that the turn ran on unscaled
        // time.
        Assert.False(t.Talk.rot);
        var toHero = t.Rig.Hero.Transform.Position - t.NpcModel.Transform.Position;
        // Height is dropped so that only the heading is compared. A dot product above 0.99 allows
        // an error of about eight degrees.
        toHero.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(toHero), t.NpcModel.Transform.Forward) > 0.99f);
    }

    [Fact]
    public void Escape_closes_the_talk_and_is_taken_so_the_same_press_does_nothing_else()
    {
        using var t = new TalkRig(pages: 2);
        t.WalkIn();
        t.Tap(Key.E);
        // This tap comes while page one of two is open, so the talk ends unread: time runs again,
        // but the closing message stays unsent.
        t.Tap(Key.Escape);
        Assert.False(t.Talk.showGui);
        Assert.Equal(1f, t.World.Time.TimeScale);
        Assert.Equal(0, t.Keys.EscapeSeen);
        Assert.Empty(t.Probe.Received);
    }
}

public class TypingPaceTests
{
    /// <summary>
    /// Each string is 29 characters long, so a second of typing at forty letters must finish the
    /// first and show about 11 characters of the other.
    /// </summary>
    const string First = "Thirty letters on line one...", Second = "and thirty more on line two..";

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void A_talk_types_forty_letters_a_second_at_any_frame_rate_running_on_into_the_next_line(float frameTime)
    {
        using var t = new TalkRig(pages: 2, true, First, Second);
        t.Host.FrameTime = frameTime;
        t.WalkIn();
        t.Tap(Key.E);
        // Rounding matters because the float quotient may fall just under a whole number, and a
        // bare cast would then lose a frame. The three rates give 30, 60 and 144 frames.
        int frames = (int)MathF.Round(1f / frameTime);
        t.Host.Step(frames - 1); // the press's own frame typed too
        int shown = t.Talk.str[0].Length + t.Talk.str[1].Length;
        Assert.InRange(shown, TypedLine.DefaultLettersPerSecond - 2, TypedLine.DefaultLettersPerSecond + 1);
        Assert.Equal(First, t.Talk.str[0]);
        // An empty second line would also pass this prefix check, but the range above rules it
        // out: at least 38 characters shown, less the 29 of the first line, leaves 9 or more.
        Assert.StartsWith(t.Talk.str[1], Second);
    }

    [Fact]
    public void An_event_line_types_at_the_same_pace_and_no_delay_shows_it_at_once()
    {
        // The wait is passed by reference and carries the unused part of a frame into the next
        // call. Without it, letters that fall due between two frames would be lost or counted
        // twice.
        float wait = 0f;
        int due = 0;
        for (int i = 0; i < 60; i++) due += TypedLine.LettersDue(ref wait, TypedLine.DefaultDelay, 1f / 60f);
        // One second in sixty slices should give forty letters; 39 is accepted because summed
        // float slices can end just short of the last one.
        Assert.InRange(due, 39, 40);
        // With no delay the method returns the largest int, which a caller can treat as more
        // letters than any line holds.
        Assert.Equal(int.MaxValue, TypedLine.LettersDue(ref wait, 0f, 1f / 60f));
    }

    [Fact]
    public void Enter_turns_a_villager_page_like_e()
    {
        using var t = new TalkRig(pages: 2);
        t.WalkIn();
        t.Tap(Key.E);
        t.TypeOut();
        t.Tap(Key.Enter);
        Assert.Equal(2, t.Talk.s);
    }
}

public class EventPromptTests
{
    [Fact]
    public void The_press_that_dismisses_an_events_last_line_does_not_start_it_again()
    {
        using var t = new TalkRig(pages: 1);
        var rig = t.Rig;
        var box = new SceneObject("Line", rig.World).AddComponent<Text>();
        var quest = new SceneObject("Quest", rig.World);
        // The quest stands six units from the villager and both triggers have radius 2, so the
        // hero is never inside the two at once and E can only reach the quest.
        quest.Transform.Position = new Vector3(-3, 0, 0);
        quest.AddComponent(new SphereCollider { isTrigger = true, radius = 2f });
        var activator = (EventActivator)quest.AddComponent(new EventActivator { startCondition = EventActivator.StartConditions.KeyTrigger, buttonTxt = "Accept" });
        quest.AddComponent(new EventSetting { type = ParametersType.Dialogue, message = "Take it.", showText = box });
        // Steps run in the order they are added, so the counter changes only after the line has
        // been dismissed and shows that the event reached its end.
        quest.AddComponent(new EventSetting { type = ParametersType.ControlVariable, intVar = 0, intVar2 = 1, math = IntValueSet.Plus });
        rig.Host.Frame();
        rig.Hero.Transform.Position = new Vector3(-3, 0.05f, 0.5f);
        rig.Host.Step(2);
        Assert.Equal("Accept", rig.Attack.buttonText);

        t.Tap(Key.E);
        Assert.True(activator.eventRunning);
        t.Tap(Key.E); // the whole line
        t.Tap(Key.E); // dismissed: the event ends
        Assert.False(activator.eventRunning);
        Assert.Equal(1, t.Shared.globalInt[0]);
        // A few more frames would reveal a restart caused by the dismissing press being read a
        // second time.
        t.Host.Step(3);
        Assert.False(activator.eventRunning);
        Assert.Equal(0, t.Keys.ESeen);
    }

    [Fact]
    public void The_look_ahead_shows_e_Check_before_an_event_object_and_starts_it_with_e()
    {
        using var rig = new EventRig(EventActivator.StartConditions.KeyTrigger);
        rig.Count();
        rig.EventObject.Tag = Tags.TriggerEvent;
        // The box is half a unit deep, so its near face lies 0.95 ahead of the hero, who stands at
        // the origin's x and z and faces along z.
        rig.EventObject.Transform.Position = new Vector3(0, 1, 1.2f);
        rig.EventObject.AddComponent(new BoxCollider { size = new Vector3(1, 1, 0.5f) });
        var look = rig.Hero.AddComponent<PlayerActivateEvent>();
        rig.Hero.Transform.Position = new Vector3(0, 1, 0);
        rig.Host.Step(2);
        Assert.True(look.showUi);
        Assert.Contains(rig.World.Gui.Commands, c => c.Kind == GuiCommandKind.Text && c.Text == "[e] Check");

        rig.World.Time.TimeScale = 0f;
        rig.Tap(Key.E);
        Assert.Equal(0, rig.Shared.globalInt[0]); // not while paused
        rig.World.Time.TimeScale = 1f;
        rig.Tap(Key.E);
        Assert.Equal(1, rig.Shared.globalInt[0]);

        // Half a turn puts the object behind the hero, and the prompt has to go although the
        // distance has not changed.
        rig.Hero.Transform.Rotation = Rotation.Euler(0, 180, 0);
        rig.Host.Step(2);
        Assert.False(look.showUi);
    }
}

public class KeyTakingTests
{
    [Fact]
    public void A_taken_press_is_gone_for_later_readers_of_the_frame_and_the_next_press_counts_again()
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;
        host.Hold(Key.E);
        host.Frame();
        Assert.True(input.GetKeyDown(Key.E));
        // Taking removes only the moment of going down; the held state stays, so readers of a key
        // kept down are not disturbed.
        input.TakeKeyDown(Key.E);
        Assert.False(input.GetKeyDown(Key.E));
        Assert.True(input.GetKey(Key.E)); // still held
        // Jump has not been pressed yet. Taking it now must leave no mark that would swallow the
        // real press made two frames later.
        input.TakeButtonDown("Jump");
        // A frame with the key up is needed, since holding a key that is already down makes no new
        // press.
        host.Hold(Key.E, false);
        host.Frame();
        host.Hold(Key.E);
        host.Hold(Key.Space);
        host.Frame();
        Assert.True(input.GetKeyDown(Key.E));
        Assert.True(input.GetButtonDown("Jump"));
        input.TakeButtonDown("Jump");
        Assert.False(input.GetButtonDown("Jump"));
    }
}
