/*
 * Checks how KeyBindings.FillLine turns action names in braces into the keys bound at that moment,
 * and that the places showing such lines use it. The first test calls it directly with good,
 * misspelt and malformed tokens. The others rebind keys and read the text from a tutorial panel,
 * the objective list and a talk page. The order of rebinding and showing matters in them, since it
 * proves when the text is read.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Scripting;

/// <summary>Content lines that name an action ("{Jump}") and show the key the player bound to it.</summary>
public class KeyTokenTests
{
    /// <summary>
    /// Tokens may stand side by side, so four movement names become WASD. A misspelt name stays in
    /// the line and is logged, while braces around spaces, a digit or nothing, or left unclosed,
    /// stay without a warning.
    /// </summary>
    [Theory]
    [InlineData("Follow the glowing rings.", "Follow the glowing rings.", null)]
    [InlineData("Press {Jump} or Jump to hop.", "Press J or Jump to hop.", null)]
    [InlineData("Move with {MoveForward}{MoveLeft}{MoveBack}{MoveRight}.", "Move with WASD.", null)]
    [InlineData("{Attack} bites, {Skill1} flings a bolt", "Left Ctrl bites, 1 flings a bolt", null)]
    [InlineData("Press {Jumpp} to hop.", "Press {Jumpp} to hop.", "{Jumpp}")]
    [InlineData("Braces { that } and {1} and {} name nothing.", "Braces { that } and {1} and {} name nothing.", null)]
    [InlineData("An open {Jump brace", "An open {Jump brace", null)]
    public void A_line_fills_its_action_tokens_and_keeps_an_unknown_one_with_a_warning_naming_the_object(string line, string shown, string? unknown)
    {
        using var host = GameHosts.Game();
        var keys = KeyBindings.Of(host.World);
        // Jump moves to J, so a filled line can be told from one that shows a fixed default; the
        // other actions keep their default keys.
        Assert.Equal(RebindResult.Bound, keys.Rebind(GameAction.Jump, Key.J));
        var where = new SceneObject("Sign", host.World);
        // The child object gives the warning a path of two names, Sign/Line, to report.
        new SceneObject("Line", null, where.Transform);

        Assert.Equal(shown, keys.FillLine(line, where.Transform.GetChild(0).SceneObject));
        if (unknown == null) Assert.False(host.World.Log.Contains("which is no action"));
        else Assert.True(host.World.Log.Contains($"object 'Sign/Line': the line names {unknown}, which is no action"), "the warning names the object and the token");
    }

    [Fact]
    public void The_tutorial_line_shows_the_rebound_jump_key_when_it_shows_and_follows_a_rebind_while_up()
    {
        using var host = GameHosts.Mission(1).PastBriefing();
        var keys = KeyBindings.Of(host.World);
        // Both keys change while the panel is still hidden, so the text must be filled on showing
        // and not when the level loads.
        keys.Rebind(GameAction.Jump, Key.J);
        keys.Rebind(GameAction.Interact, Key.G);
        var panel = host.World.FindByPath("Level1/Goals/Route/Props/OwlJump")!;
        var line = panel.Transform.Find("Box/Line")!.SceneObject.GetComponent<Text>()!;
        var hint = panel.Transform.Find("Box/Hint")!.SceneObject.GetComponent<Text>()!;

        panel.SetActive(true);
        Assert.Equal("A fallen log! Run at it and press J or Jump to hop over.", line.text);
        Assert.Equal("G or click: go on", hint.text);

        Assert.Equal(RebindResult.Bound, keys.Rebind(GameAction.Jump, Key.U));
        // The open panel picks up the new key on the next frame, without being hidden and shown
        // again.
        host.Frame();
        Assert.Contains("press U or Jump", line.text);
        Assert.False(host.World.Log.Contains("which is no action"));
    }

    [Fact]
    public void A_talk_page_and_the_objective_list_read_the_keys_bound_when_they_show()
    {
        using var host = GameHosts.Game();
        var keys = KeyBindings.Of(host.World);
        keys.Rebind(GameAction.Guard, Key.G);
        // The mission is entered after Guard was rebound, so the objective list is built with G.
        host.InMission(1);
        var hud = host.World.FindObjectOfType<HUD_PopupManager>()!;
        Assert.Contains("Raise your guard (hold G or Guard)", hud.ObjectiveList!.options);

        var talker = new SceneObject("Talker", host.World).AddComponent<DialogueC>();
        talker.message = new[] { new TextDialogue { textLine1 = "{Jump} jumps and {Guard} guards." } };
        talker.enter = true;
        // Jump changes after the message was assigned but before the page turns, so J in the
        // result shows that tokens are filled when the page is shown.
        keys.Rebind(GameAction.Jump, Key.J);
        talker.NextPage();
        Assert.Equal("J jumps and G guards.", talker.wordComplete[0]);
        talker.CloseTalk();
    }
}
