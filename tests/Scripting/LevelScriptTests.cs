/*
 * Tests the level scripts in headless worlds, mostly by setting their public fields, advancing
 * time and reading the outcome. The minigame tests go through the nested Minigame fixture, which
 * builds a dance floor on a ChainRig and plays moves written as letters. The win-or-lose tests
 * read the result from LevelManager first and from the popups about two seconds later, because the
 * popups come with a delay. The material tests compare textures by reference, to tell a restored
 * shared material from a fresh copy.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Scripting;

/// <summary>The button-prompt minigame: its scoring and lives, when its prompts come, and its one result.</summary>
public class DanceMinigameTests
{
    sealed class Minigame : IDisposable
    {
        /// <summary>
        /// Owns the world that the game object lives in, so disposing the fixture disposes the rig.
        /// </summary>
        public readonly ChainRig Rig = new();
        public readonly Lvl7scr Game;
        public HeadlessHost Host => Rig.Host;

        public Minigame(bool pressOk = true)
        {
            var am = Rig.Gm.GetComponent<AudioManager>()!;
            // Silent clips of 80 samples are enough, since the tests ask whether a clip was played
            // and by which name.
            am.correct = new AudioClip("correct", 8000, new float[80]);
            am.wrong = new AudioClip("wrong", 8000, new float[80]);
            var floor = new SceneObject("DanceFloor", Rig.World);
            Game = floor.AddComponent<Lvl7scr>();
            // The script's references are set before the first frame runs, so they are in place
            // when it starts.
            Game.gamemanager = Rig.Gm.SceneObject;
            Game.AM = am;
            Game.playeranimator = Rig.Animator;
            floor.AddComponent<DancePadBuilder>();
            Host.Frame();
            // Prompts are timed from this point; a test of the waiting time passes false and
            // presses OK itself.
            if (pressOk) PressOk();
        }

        public void PressOk() => Host.PastBriefing();

        /// <summary>Lit button (L), a dim one (D), or a new prompt (P), in order.</summary>
        public void Play(string moves)
        {
            // No frame runs between moves, so the prompt timer cannot add a prompt of its own and
            // the counts depend on the letters alone.
            foreach (char m in moves)
            {
                if (m == 'P') Game.chooserand();
                else if (m == 'L') Game.buttons[Game.currentval].Press();
                else if (m == 'D') Game.buttons[(Game.currentval + 1) % 4].Press();
            }
        }

        /// <summary>
        /// Full alpha marks the lit button, and the 0.99 limit leaves room for rounding.
        /// </summary>
        public bool Lit(int i) => Game.buttons[i].GetComponent<Image>()!.color.a > 0.99f;
        public bool SuccessShown => Rig.Hud.LevelUpPopup!.ActiveSelf;
        public bool FailShown => Rig.Hud.LevelFailPopup!.ActiveSelf;
        /// <summary>
        /// Highest level unlocked in the settings: the tests expect 1 after a loss and 2 after a
        /// win.
        /// </summary>
        public int OpenLevel => Rig.World.Settings.GetInt(levelmanager.OpenLevelKey);

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// In PLPPL the first hit scores, the second prompt is left open and costs a life when the
    /// third comes, and the last press scores again: 2 lives and 2 points.
    /// </summary>
    [Theory]
    [InlineData("P", 3, 0, "")]          // the first prompt costs no life: none was open before it
    [InlineData("PP", 2, 0, "Miss!")]    // a prompt left unanswered costs one when the next comes
    [InlineData("PLL", 3, 1, "Nice!")]   // the lit button twice scores once
    [InlineData("PDL", 2, 0, "Miss!")]   // a dim button first costs a life and closes the prompt
    [InlineData("PLPLPD", 2, 2, "Miss!")]
    [InlineData("PLPPL", 2, 2, "Nice!")]
    [InlineData("PLP", 3, 1, "")]        // a new prompt after a hit starts clear
    public void Each_prompt_takes_one_answer(string moves, int lives, int score, string said)
    {
        using var m = new Minigame();
        m.Play(moves);
        Assert.Equal((lives, score), (m.Game.lives, m.Game.score));
        // An answer dims every button; a prompt leaves one lit.
        Assert.Equal(moves[^1] == 'P' ? 1 : 0, Enumerable.Range(0, 4).Count(m.Lit));
        var feedback = m.Game.feedback!;
        Assert.Equal(said, feedback.SceneObject.ActiveSelf ? feedback.text : "");
        // The lit caption reads dark on the glow; the dimmed ones keep their own colours.
        for (int i = 0; i < 4; i++)
        {
            var caption = m.Game.buttons[i].GetComponentInChildren<Text>()!.color;
            Assert.Equal(m.Lit(i), caption == Lvl7scr.LitCaption);
        }
    }

    [Fact]
    public void A_prompt_lights_one_button_and_the_pad_shows_lives_and_points()
    {
        using var m = new Minigame();
        m.Play("PL");
        // The counters are read after a frame, which gives the script a chance to write the new
        // values into the texts.
        m.Host.Frame();
        Assert.Equal("3", m.Game.livesnscore[0].text);
        Assert.Equal("1", m.Game.livesnscore[1].text);
        m.Play("P");
        Assert.Single(Enumerable.Range(0, 4), i => m.Lit(i));
        Assert.True(AudioSystem.Of(m.Rig.World).WasPlayed("correct"));
        Assert.False(m.Rig.Hud.HUD!.SceneObject.ActiveSelf); // the level's HUD stays hidden
        Assert.False(m.Rig.Hud.PlayerControls!.Enabled);
        Assert.True(SharedGameState.Of(m.Rig.World).freezePlayer); // the hero dances in its place
    }

    [Fact]
    public void Prompts_wait_for_OK_then_come_every_four_seconds_and_stop_while_paused()
    {
        using var m = new Minigame(pressOk: false);
        // Longer than the three seconds a first prompt takes after OK, so a timer running during
        // the introduction would show up.
        m.Host.RunFor(3.5f);
        Assert.False(m.Game.canpress); // the introduction is still up: no prompt yet
        m.PressOk();
        // The first prompt is due about 3 s after OK: absent at 2.9 s, open at 3.1 s. Four more
        // seconds reach 7.1 s, just past the second one.
        m.Host.RunFor(2.9f);
        Assert.False(m.Game.canpress);
        m.Host.RunFor(0.2f);
        Assert.True(m.Game.canpress);
        m.Host.RunFor(4f);
        Assert.Equal(2, m.Game.lives); // the second prompt closed the first one, unanswered

        m.Rig.Gm.OnPause();
        // Twelve seconds would bring three more prompts if the timer ran on. After resuming, four
        // seconds bring one, taking the lives from 2 to 1.
        m.Host.RunFor(12f);
        Assert.Equal(2, m.Game.lives);
        m.Rig.Gm.OnResume();
        m.Host.RunFor(4f);
        Assert.Equal(1, m.Game.lives);
    }

    [Fact]
    public void Three_unanswered_prompts_lose_the_level_and_the_prompts_stop()
    {
        using var m = new Minigame();
        // Prompts come at about 3, 7, 11 and 15 s. The first costs nothing and the next three take
        // a life each, so none is left at 15.05 s.
        m.Host.RunFor(3.05f + 3 * 4f);
        Assert.Equal(0, m.Game.lives);
        Assert.True(m.Rig.Lm.OutcomeDecided);
        // Room for about five more prompts, which would push the lives below zero if they still
        // came.
        m.Host.RunFor(20f);
        Assert.Equal(0, m.Game.lives); // no prompt after the result
        Assert.True(m.FailShown);
        Assert.False(m.SuccessShown);
        Assert.Equal(1, m.OpenLevel);
    }

    [Fact]
    public void Ten_points_win_the_level_once()
    {
        using var m = new Minigame();
        // Each round is a prompt and its right answer, worth one point, so the loop ends exactly
        // at the winning score with no life lost.
        for (int i = 0; i < Lvl7scr.WinningScore; i++) m.Play("PL");
        // The script judges the score in its own update, so the outcome needs a frame after the
        // last press.
        m.Host.Frame();
        Assert.True(m.Rig.Lm.OutcomeDecided);
        m.Host.RunFor(2.2f);
        Assert.True(m.SuccessShown);
        Assert.False(m.FailShown);
        Assert.Equal(2, m.OpenLevel);
        Assert.False(SharedGameState.Of(m.Rig.World).freezePlayer);
    }

    [Fact]
    public void A_step_that_sees_both_lives_gone_and_ten_points_shows_only_the_failure_and_unlocks_nothing()
    {
        using var m = new Minigame();
        // Both end conditions are set by hand before one frame, a state normal play would hardly
        // reach, to show that losing takes precedence over winning.
        m.Game.lives = 0;
        m.Game.score = 10;
        m.Host.Frame();
        m.Host.RunFor(2.2f);
        Assert.True(m.FailShown);
        Assert.False(m.SuccessShown);
        Assert.Equal(1, m.OpenLevel);
    }
}

/// <summary>The smaller level scripts: the timed win, the win-or-lose volume, the quiz, the scenery swap and the material swap.</summary>
public class LevelScriptTests
{
    static void PressOk(ChainRig rig) => rig.Host.PastBriefing();

    [Fact]
    public void The_flag_script_raises_its_flag_and_wins_five_and_a_half_seconds_after_it_starts()
    {
        // OK is not pressed here, so the delay is shown to run from the script's start and not
        // from the end of the briefing.
        using var rig = new ChainRig();
        var flag = new SceneObject("Flag", rig.World);
        var flagAnim = flag.AddComponent<StateMachineAnimator>();
        // Switched off beforehand, so finding it on after a frame proves that the script enabled
        // it.
        flagAnim.Enabled = false;
        var script = new SceneObject("FlagScript", rig.World).AddComponent<Lvl4scr>();
        script.gamemanager = rig.Gm.SceneObject;
        script.flaganimator = flag;
        rig.Host.Frame();
        Assert.True(flagAnim.Enabled);
        // The two runs bracket the 5.5 s delay: still undecided at about 5.4 s, decided at about
        // 5.6 s.
        rig.Host.RunFor(5.4f);
        Assert.False(rig.Lm.OutcomeDecided);
        rig.Host.RunFor(0.2f);
        Assert.True(rig.Lm.OutcomeDecided);
        Assert.True(rig.Gm.OutcomeShown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_result_volume_reports_once_for_the_hero_and_never_for_the_vehicle(bool go)
    {
        using var rig = new ChainRig();
        PressOk(rig);
        var gate = rig.Volume<Lvl6scr>("Gate", new Vector3(0, 0, 30));
        gate.gamemanager = rig.Gm.SceneObject;
        gate.go = go;
        // The vehicle goes through first and must leave the outcome open. It is then taken out, so
        // the hero's entry is a separate one.
        rig.Put(rig.Vehicle, new Vector3(0, 0, 30));
        Assert.False(rig.Lm.OutcomeDecided);
        rig.Leave(rig.Vehicle);
        rig.Put(rig.Hero, new Vector3(0, 0, 30));
        Assert.True(rig.Lm.OutcomeDecided);
        // The number of ads shown serves as a counter of reports: taken after the first entry, it
        // must not grow when the hero comes in again.
        int ads = AdService.Of(rig.World).Shown.Count;
        rig.Leave(rig.Hero);
        rig.Put(rig.Hero, new Vector3(0, 0, 30));
        Assert.Equal(ads, AdService.Of(rig.World).Shown.Count); // the second entry reports nothing
        // The popup appears with a delay after the outcome is decided, so it is read 2.2 s later.
        rig.Host.RunFor(2.2f);
        Assert.Equal(go, rig.Hud.LevelUpPopup!.ActiveSelf);
        Assert.Equal(!go, rig.Hud.LevelFailPopup!.ActiveSelf);
        Assert.Equal(go ? 2 : 1, rig.World.Settings.GetInt(levelmanager.OpenLevelKey));
    }

    [Fact]
    public void The_quiz_and_its_camera_come_sixteen_seconds_after_OK_and_the_camera_goes_back()
    {
        using var rig = new ChainRig();
        var quiz = new SceneObject("Quiz", rig.World);
        quiz.SetActive(false);
        var cam = new SceneObject("QuizCamera", rig.World);
        cam.SetActive(false);
        var cutscene = cam.AddComponent<LevelStartCutscene>();
        // The camera object and its cutscene both start switched off, so the script has to turn on
        // the two of them.
        cutscene.Enabled = false;
        var script = new SceneObject("QuizScript", rig.World).AddComponent<Lvl3scr>();
        script.quizgame = quiz;
        script.cam = cam;
        // Twenty seconds exceed the sixteen-second delay, so a timer that ignored the briefing
        // would already have opened the quiz.
        rig.Host.RunFor(20f);
        Assert.False(quiz.ActiveSelf, "the briefing is not the quiz's time");
        rig.Gm.StartOK();
        rig.Host.RunFor(15.9f);
        Assert.False(quiz.ActiveSelf);
        rig.Host.RunFor(0.2f);
        Assert.True(quiz.ActiveSelf);
        Assert.True(cam.ActiveSelf && cutscene.Enabled);
        // The camera came on within the last 0.2 s, so a further cameraSeconds carries the clock
        // past its end, while the quiz stays open.
        rig.Host.RunFor(script.cameraSeconds);
        Assert.False(cam.ActiveSelf, "play goes back to the hero's camera");
        Assert.True(quiz.ActiveSelf, "the riddle stays readable");
    }

    [Fact]
    public void The_scenery_swaps_half_a_second_after_the_hero_or_the_vehicle_comes_in()
    {
        using var rig = new ChainRig();
        var env1 = new SceneObject("Plain", rig.World);
        var env2 = new SceneObject("Fair", rig.World);
        env2.SetActive(false);
        var swap = rig.Volume<changeenv>("Swap", new Vector3(0, 0, 40));
        swap.env1 = env1;
        swap.env2 = env2;
        rig.Put(rig.Vehicle, new Vector3(0, 0, 40));
        // Checks at 0.4 s and 0.6 s bracket the half-second delay.
        rig.Host.RunFor(0.4f);
        Assert.True(env1.ActiveSelf);
        rig.Host.RunFor(0.2f);
        Assert.False(env1.ActiveSelf);
        Assert.True(env2.ActiveSelf);
        // In again twice within half a second: the same result.
        rig.Leave(rig.Vehicle);
        rig.Put(rig.Hero, new Vector3(0, 0, 40));
        rig.Leave(rig.Hero);
        rig.Put(rig.Hero, new Vector3(0, 0, 40));
        // Both entries have had their half second by now. The swap sets a fixed state instead of
        // toggling, so repeating it leaves the second scenery on.
        rig.Host.RunFor(0.6f);
        Assert.False(env1.ActiveSelf);
        Assert.True(env2.ActiveSelf);
    }
}

/// <summary>The material swap changes shared materials for the level and puts them back when it ends.</summary>
public class MaterialSwapTests
{
    /// <summary>
    /// The textures can be shared between tests because the swap replaces a material's texture and
    /// leaves the texture itself alone; the materials it does change are made anew in each test.
    /// </summary>
    static readonly Texture Plain = new() { name = "plain" }, Fair = new() { name = "fair" }, Roof = new() { name = "roof" };

    [Fact]
    public void Every_object_with_the_material_changes_and_the_old_look_comes_back_when_the_level_ends()
    {
        using var host = new HeadlessHost();
        var wall = new Material { name = "wall", mainTexture = Plain };
        var hut1 = new SceneObject("Hut1", host.World).AddComponent<MeshRenderer>();
        var hut2 = new SceneObject("Hut2", host.World).AddComponent<MeshRenderer>();
        // Both renderers point at one material object, so a single change to it must show on both
        // huts.
        hut1.sharedMaterial = hut2.sharedMaterial = wall;
        var looks = new SceneObject("Looks", host.World);
        var swap = looks.AddComponent<lvl1scr>();
        swap.chmats = new[] { wall };
        swap.chtexts = new[] { Fair };
        host.Frame();
        Assert.Same(Fair, hut1.MainTexture);
        Assert.Same(Fair, hut2.MainTexture);
        // Removing the object that holds the script stands for the end of the level, and the frame
        // after it lets the removal take effect.
        host.World.Remove(looks);
        host.Frame();
        Assert.Same(Plain, hut1.MainTexture);
    }

    [Fact]
    public void A_material_without_its_texture_stops_the_swap_there()
    {
        using var host = new HeadlessHost();
        var wall = new Material { mainTexture = Plain };
        var roof = new Material { mainTexture = Roof };
        var swap = new SceneObject("Looks", host.World).AddComponent<lvl1scr>();
        swap.chmats = new[] { wall, roof };
        // Materials and textures are paired by index, so material 1 has no partner. The swap keeps
        // what it did to material 0, leaves the roof as it was and logs the index.
        swap.chtexts = new[] { Fair };
        host.Frame();
        Assert.Same(Fair, wall.mainTexture);
        Assert.Same(Roof, roof.mainTexture);
        Assert.Contains(host.World.Log.Lines, l => l.Text.Contains("no texture for material 1"));
    }

    [Fact]
    public void The_fair_mission_leaves_the_village_plain_for_the_next_mission_and_no_other_world_sees_it()
    {
        // Two worlds exist side by side, so a change leaking out of the first one can be seen in
        // the second.
        using var fair = Tests.Campaign.CampaignPlayer.NewHost();
        using var other = Tests.Campaign.CampaignPlayer.NewHost();
        fair.World.Settings.SetInt(levelmanager.OpenLevelKey, 12);
        // The selected level is set before loading, since both loads use the same scene name and
        // differ in this setting.
        fair.World.Settings.SetInt(levelmanager.SelectedLevelKey, 12);
        fair.Frame(); // the running world is the one that loads
        fair.Load("1");
        fair.Step(2);
        var wall = WorldAssets.Of(fair.World).Get<Material>(VillageLooks.WallMaterial)!;
        var fairWall = Assets.Get<Texture>("FairBunting");
        Assert.Same(fairWall, wall.mainTexture);
        Assert.NotSame(fairWall, WorldAssets.Of(other.World).Get<Material>(VillageLooks.WallMaterial)!.mainTexture);
        // The asset that the worlds' copies come from must stay plain too, or worlds made later
        // would start with the fair's walls.
        Assert.NotSame(fairWall, Assets.Get<Material>(VillageLooks.WallMaterial)!.mainTexture);

        fair.World.Settings.SetInt(levelmanager.SelectedLevelKey, 11);
        fair.Frame(); // the running world is the one that loads
        fair.Load("1");
        fair.Step(2);
        var hut = fair.World.FindByPath("Level11/Village/Huts/HutWest1/Walls")!.GetComponent<MeshRenderer>()!;
        // The hut in the next mission uses the very same material object, so its plain texture
        // comes from the swap being undone and not from a newly made material.
        Assert.Same(wall, hut.sharedMaterial);
        Assert.Equal("VillagePlaster", hut.MainTexture!.name);
    }
}
