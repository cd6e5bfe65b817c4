using System.Numerics;
using Engine;
using Game;

namespace Tests.UI;

/// <summary>The compass and the radar as the missions use them: the target, a target behind, the hero's arrow, gate counts.</summary>
public class NavigationHudTests
{
    static NavigationHud Nav(HeadlessHost host) => LevelContext.Of(host.World).Hud!.Minimap!.GetComponent<NavigationHud>()!;

    static void PressOk(HeadlessHost host) => host.PastBriefing();

    /// <summary>A view looking north from the target's south side, turned by <paramref name="turn"/> degrees.</summary>
    static (SceneObject Hero, Camera View) Stand(HeadlessHost host, NavigationHud nav, float turn, float heroFacing)
    {
        var target = host.World.FindWithTag(Tags.CP)!.Transform.Position;
        var hero = new SceneObject("StandIn", host.World);
        hero.Transform.Position = target - new Vector3(0, 0, 20);
        hero.Transform.Rotation = Rotation.Euler(0, heroFacing, 0);
        var eye = new SceneObject("StandInView", host.World);
        eye.Transform.Rotation = Rotation.Euler(0, turn, 0);
        var view = eye.AddComponent<Camera>();
        nav.player = hero.Transform;
        nav.playerCamera = view;
        return (hero, view);
    }

    [Theory]
    [InlineData(0f, 0, true)]      // ahead: on the strip
    [InlineData(60f, 0, true)]     // ahead on the left, still on the strip
    [InlineData(-135f, 1, false)]  // behind, turn right to face it
    [InlineData(135f, -1, false)]  // behind, turn left
    [InlineData(180f, 1, false)]   // straight behind: one side is shown, never none
    public void A_target_behind_the_view_shows_as_an_arrow_on_the_side_to_turn_to(float turn, int side, bool onStrip)
    {
        using var host = GameHosts.Mission(1);
        PressOk(host);
        var nav = Nav(host);
        Stand(host, nav, turn, 0f);
        host.Frame();
        Assert.Equal(onStrip, nav.CheckpointOnStrip.HasValue);
        Assert.Equal(side, nav.TargetBehindSide);
        Assert.Equal(NavigationHud.CheckpointLabel, nav.TargetLabel);
        Assert.Equal(side switch { -1 => "\u25C0 CP", 1 => "CP \u25B6", _ => "" }, nav.BehindLabel);
        if (onStrip) Assert.Equal(-turn / 90f * 300f, nav.CheckpointOnStrip!.Value, 1f);
    }

    [Theory]
    [InlineData(0f, 0f, "\u2191")]
    [InlineData(0f, 90f, "\u2192")]
    [InlineData(90f, 90f, "\u2191")]   // the radar turns with the view: facing the view's way is up
    [InlineData(0f, 225f, "\u2199")]
    [InlineData(45f, 0f, "\u2196")]
    public void The_hero_is_an_arrow_pointing_where_it_faces_against_the_view(float view, float facing, string arrow)
    {
        using var host = GameHosts.Mission(1);
        PressOk(host);
        var nav = Nav(host);
        Stand(host, nav, view, facing);
        host.Frame();
        Assert.Equal(arrow, nav.HeroArrow);
    }

    [Fact]
    public void The_race_names_its_laps_and_its_finish_on_the_compass()
    {
        using var host = GameHosts.Mission(6, frameTime: 0.02f);
        PressOk(host);
        host.RunFor(0.5f);
        var nav = Nav(host);
        var seen = new List<string> { nav.TargetLabel };
        for (int passed = 1; passed < 8; passed++)
        {
            host.World.FindWithTag(Tags.CP)!.GetComponent<CheckPointSystem>()!.ActivateNextCheckPoint();
            host.Frame();
            host.Frame();
            seen.Add(nav.TargetLabel);
        }
        Assert.Equal(new[] { "Lap 1: gate 1 of 4", "Lap 1: gate 2 of 4", "Lap 1: gate 3 of 4", "Lap 1: gate 4 of 4",
            "Lap 2: gate 1 of 4", "Lap 2: gate 2 of 4", "Lap 2: gate 3 of 4", "Finish" }, seen);
    }

    [Fact]
    public void In_the_rally_the_compass_follows_the_car_and_counts_the_gates()
    {
        using var host = GameHosts.Mission(5, frameTime: 0.02f);
        PressOk(host);
        host.RunFor(0.5f);
        var nav = Nav(host);
        var car = host.World.FindObjectOfType<QVX_EnterExitCar>()!;
        Assert.NotNull(nav.player);
        float yaw = MathX.Repeat(MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z) * MathX.Rad2Deg, 360f);
        Assert.True(MathF.Abs(MathX.DeltaAngle(nav.Heading, yaw)) < 30f, $"heading {nav.Heading}, car {yaw}");
        Assert.Equal("Gate 1 of 6", nav.TargetLabel);
        Assert.True(nav.CheckpointOnStrip.HasValue || nav.TargetBehindSide != 0);

        for (int passed = 1; passed < 6; passed++)
        {
            host.World.FindWithTag(Tags.CP)!.GetComponent<CheckPointSystem>()!.ActivateNextCheckPoint();
            host.Frame();
            host.Frame();
            Assert.Equal($"Gate {passed + 1} of 6", nav.TargetLabel);
        }
        // Turned away from the gate, the count stays readable on the arrow at the strip's end.
        var gate = host.World.FindWithTag(Tags.CP)!.Transform.Position;
        var away = new SceneObject("FacingAway", host.World);
        away.Transform.Position = gate - new Vector3(0, 0, 20);
        away.Transform.Rotation = Rotation.Euler(0, 180, 0);
        nav.player = away.Transform;
        nav.playerCamera = null;
        host.Frame();
        Assert.Contains("Gate 6 of 6", nav.BehindLabel);
        // The pit box after the last gate is a place to park, not a seventh gate.
        host.World.FindWithTag(Tags.CP)!.GetComponent<CheckPointSystem>()!.ActivateNextCheckPoint();
        host.Frame();
        host.Frame();
        Assert.Equal("PitStop", host.World.FindWithTag(Tags.CP)!.Name);
        Assert.Equal(NavigationHud.CheckpointLabel, nav.TargetLabel);
    }
}

/// <summary>The compass in a fight: the foe to defeat is the target, not the marker the fight stands on.</summary>
public class FightCompassTests
{
    [Fact]
    public void While_the_objective_is_a_foe_the_compass_and_radar_point_at_it()
    {
        using var host = GameHosts.Mission(10);
        var hud = LevelContext.Of(host.World).Hud!;
        host.RunUntil(() => hud.StartOKButton!.SceneObject.ActiveInHierarchy, 15f, "the OK button");
        hud.StartOKButton!.Press();
        host.Frame();
        var lm = LevelContext.Of(host.World).Mission!;
        var nav = hud.Minimap!.GetComponent<NavigationHud>()!;
        var warlord = host.World.FindObjectsOfType<StatusC>().First(s => s.characterName == "Thornhide Warlord").Transform;

        // stand 20 m south of the Warlord looking 60 degrees east of north: he shows 60 degrees left on the strip
        var hero = new SceneObject("StandIn", host.World);
        hero.Transform.Position = warlord.Position - new Vector3(0, 0, 20);
        var eye = new SceneObject("StandInView", host.World);
        eye.Transform.Rotation = Rotation.Euler(0, 60, 0);
        nav.player = hero.Transform;
        nav.playerCamera = eye.AddComponent<Camera>();
        host.Frame();
        Assert.Equal(NavigationHud.CheckpointLabel, nav.TargetLabel); // on the way to the ring, the checkpoint leads

        lm.TaskCompleted("Ring");
        Assert.Equal(Tags.Enemy, lm.ObjectiveName);
        var marker = host.World.FindWithTag(Tags.CP);
        if (marker != null) marker.Transform.Position = hero.Transform.Position + new Vector3(0, 0, -10); // a marker behind must not lead
        host.Frame();
        Assert.Equal(NavigationHud.FoeLabel, nav.TargetLabel);
        Assert.NotNull(nav.CheckpointOnStrip);
        Assert.Equal(-60f / 90f * 300f, nav.CheckpointOnStrip!.Value, 1f);
    }
}
