/*
 * Plays missions 5, 6 and 7 from the content folder and checks the seating, the race and the
 * barn's chain of objectives. Level loads a mission and picks out its controller, HUD, hero and
 * car, which the tests then work by keys, buttons or direct placement. A mission opens on a
 * briefing, so each test calls PressOk before it plays; checks made earlier see the introduction.
 * Cars and hero are often moved outright, and a short run follows so that triggers and doors can
 * respond.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Vehicle;

/// <summary>The car missions of the level scene, played from the content folder.</summary>
public class VehicleLevelTests
{
    sealed class Level : IDisposable
    {
        public readonly HeadlessHost Host;
        public World World => Host.World;
        public LevelManager Lm = null!;
        public HUD_PopupManager Hud = null!;
        public QVX_EnterExitCar Seat = null!;
        public SceneObject Hero = null!;

        public Level(int number)
        {
            // At 0.02 s a frame the tests run 50 frames a second, which turns their frame loops
            // into seconds.
            Host = GameHosts.Mission(number, frameTime: 0.02f);
            Lm = World.FindObjectOfType<LevelManager>()!;
            Hud = World.FindObjectOfType<HUD_PopupManager>()!;
            Seat = World.FindObjectOfType<QVX_EnterExitCar>()!;
            Hero = Lm.Player!;
            // Fails at once if another mission was loaded, before a test can pass or fail on the
            // wrong level.
            Assert.Equal("Level" + number, Lm.Transform.Root.SceneObject.Name);
        }

        public void PressOk() => Host.PastBriefing();

        /// <summary>Hands the hero's car to an AI driver on a course (the race's inside line), as a test driver.</summary>
        public RivalDriver Autopilot(string coursePath, float cruise)
        {
            var car = Seat.carController!;
            // The car now takes its input from the script, so the pilot drives it and not the
            // keys.
            car.inputSource = CarInputSource.Script;
            // The pilot neither waits for a start nor delays, so it drives off as soon as it is
            // added; in the race, add it only after GO.
            var pilot = new RivalDriver { course = World.FindByPath(coursePath)!.Transform, cruiseSpeed = cruise, cornerSpeed = 11f, waitForStart = false, startDelay = 0f };
            Seat.SceneObject.AddComponent(pilot);
            // One frame lets the new pilot begin before the caller goes on.
            Host.Frame();
            return pilot;
        }

        public void Dispose() { Host.Dispose(); }
    }

    /// <summary>
    /// Missions 5 and 6 begin with the hero in the seat, mission 7 with him on foot, and the player
    /// state and the visible controls must agree with that.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(6, true)]
    [InlineData(7, false)]
    public void Each_car_mission_places_the_hero_by_its_car(int number, bool seated)
    {
        using var level = new Level(number);
        Assert.Same(level.Seat.SceneObject, level.Lm.Playervehicle);
        Assert.Equal("PlayerVehicle", level.Seat.Tag);
        Assert.Equal(Layers.Vehicle, level.Seat.SceneObject.Layer);
        Assert.Equal(seated, level.Seat.isPlayerIn);
        Assert.Equal(seated ? (int)PlayerState.onRide : (int)PlayerState.onFoot, level.Lm.getPlayerState());
        Assert.False(level.Hud.VehicleCanvas!.Enabled); // the introduction comes first
        // A second for the car to settle, so that the wheel and speed checks see it at rest.
        level.Host.RunFor(1f);
        Assert.Equal(4, level.Seat.carController!.GroundedWheels);
        Assert.True(level.Seat.Speed < QVX_EnterExitCar.ExitSpeed);
        level.PressOk();
        // Once the briefing is gone, one set of controls shows: the vehicle's for a seated hero,
        // the walking ones otherwise.
        Assert.Equal(seated, level.Hud.VehicleCanvas!.Enabled);
        Assert.Equal(!seated, level.Hud.PlayerControls!.Enabled);
        Assert.Equal(number == 6 ? 2 : 0, level.World.FindAllWithTag("Rival").Count);
    }

    [Fact]
    public void The_race_is_lost_when_the_hero_stays_on_the_grid()
    {
        using var level = new Level(6);
        level.PressOk();
        // No key is held, so the car stays where it is and the race can only be decided by the
        // rivals or the clock.
        level.Host.RunUntil(() => level.Lm.OutcomeDecided, 120f, "the rivals to finish");
        Assert.Equal(0, level.Lm.ObjectiveCompleted);
        level.Host.RunFor(2.2f);
        Assert.True(level.Hud.LevelFailPopup!.ActiveSelf);
    }

    [Fact]
    public void The_race_is_won_by_a_quick_lap_through_the_gates()
    {
        using var level = new Level(6);
        level.PressOk();
        var starter = level.World.FindObjectOfType<RaceStarter>()!;
        // The autopilot is added after GO, as it would not wait for the countdown itself.
        level.Host.RunUntil(() => starter.Raced, 15f, "the start");
        level.Autopilot("Level6/Courses/Inside", 20f);
        level.Host.RunUntil(() => level.Lm.OutcomeDecided, 60f, "the hero's lap");
        Assert.Equal(1, level.Lm.ObjectiveCompleted);
        // The win must come from being first, so no rival may have finished its course by then.
        foreach (var rival in level.World.FindAllWithTag("Rival"))
            Assert.False(rival.GetComponent<RivalDriver>()!.Finished);
    }

    [Fact]
    public void The_race_counts_down_once_the_sponsor_card_has_gone_and_starts_everyone_together()
    {
        using var level = new Level(6);
        level.PressOk();
        var ads = AdService.Of(level.World);
        ads.ShowInterstitial(0);
        var starter = level.World.FindObjectOfType<RaceStarter>()!;
        var rivals = level.World.FindAllWithTag("Rival").Select(r => r.GetComponent<RivalDriver>()!).ToArray();
        // The gas stays down from here to the end, so the grid checks prove that the car is held
        // back, not merely left alone.
        level.Host.Hold(Key.W);
        // Six seconds is longer than the whole countdown, so a count running under the card would
        // show up here.
        level.Host.RunFor(6f);
        Assert.False(starter.Counting || starter.Raced, "no countdown under the card");
        Assert.All(rivals, r => Assert.False(r.Started));
        var grid = level.Seat.Transform.Position;

        float clock = level.Lm.ObjectiveTimer;
        ads.CloseAd();
        // The count takes a second a number: 1.5 s after the card closes, "3" has gone and "2" is
        // showing.
        level.Host.RunFor(1.5f);
        Assert.True(starter.Counting);
        Assert.Equal("2", starter.CountdownText);
        Assert.Equal(clock, level.Lm.ObjectiveTimer); // the race's clock waits for GO
        Assert.True(Vector3.Distance(grid, level.Seat.Transform.Position) < 0.5f, "the hero's car waits on the grid");
        Assert.All(rivals, r => Assert.False(r.Started));

        // That makes 3.1 s since the card closed, just past the three numbers, so "GO!" is up and
        // everyone has started.
        level.Host.RunFor(1.6f);
        Assert.True(starter.Raced);
        Assert.Equal("GO!", starter.CountdownText);
        Assert.All(rivals, r => Assert.True(r.Started));
        level.Host.RunFor(2f);
        Assert.True(level.Lm.ObjectiveTimer < clock, "the clock runs from GO");
        Assert.True(Vector3.Distance(grid, level.Seat.Transform.Position) > 5f, "the hero drives off at GO");
        Assert.StartsWith("Place ", level.Hud.ScoreText!.text);
        // The hero and the two rivals make three.
        Assert.EndsWith(" of 3", level.Hud.ScoreText.text);
    }

    /// <summary>
    /// Being on the line is not enough for a rival: it also has to have driven its course, or a car
    /// pushed or placed there would end the race.
    /// </summary>
    [Fact]
    public void A_rival_over_the_line_before_it_has_driven_its_course_has_not_finished()
    {
        using var level = new Level(6);
        level.PressOk();
        var rival = level.World.Find("RivalBlue")!;
        var line = level.World.Find("Destination")!.Transform.Position;
        rival.GetComponent<Rigidbody>()!.MovePosition(line + new Vector3(0, 0.5f, 0));
        level.Host.RunFor(0.5f);
        Assert.False(level.Lm.OutcomeDecided);
    }

    [Fact]
    public void The_barn_mission_asks_to_get_in_drive_get_out_and_walk()
    {
        using var level = new Level(7);
        level.PressOk();
        var car = level.Seat.SceneObject.Transform;
        // The spot is 2.2 m to the car's left; the -0.5 takes off the height of the body origin,
        // so the hero stands on the ground.
        level.Hero.Transform.Position = car.TransformPoint(new Vector3(-2.2f, -0.5f, 0f));
        level.Hero.Transform.Rotation = Rotation.LookRotation(car.Right);
        // The entry component needs a frame at the door before the key press can count as getting
        // in.
        level.Host.Frame();
        level.Host.Press(Key.E);
        // Getting in is the first objective, and it counts on the key press, before the entry has
        // run its time.
        Assert.Equal(1, level.Lm.ObjectiveCompleted);
        // Driven to the barn (placed there, as the test cares for the objectives, not the steering).
        level.Host.RunFor(1.1f);
        var barnGate = level.World.Find("BarnDoor")!.Transform.Position;
        level.Seat.GetComponent<Rigidbody>()!.MovePosition(barnGate + new Vector3(0, 0.5f, 0));
        level.Host.RunFor(1.5f);
        Assert.Equal(2, level.Lm.ObjectiveCompleted);
        // The exit button appears only when the car may be left, so the test waits for it before
        // pressing.
        level.Host.RunUntil(() => level.Hud.GetOutOfCar!.SceneObject.ActiveSelf, 5f, "the exit button");
        level.Hud.GetOutOfCar!.Press();
        Assert.Equal(3, level.Lm.ObjectiveCompleted);
        level.Host.RunFor(1.2f);
        // After the exit the hero is active again and belongs to the level's tree.
        Assert.True(level.Hero.ActiveInHierarchy);
        Assert.Equal("Level7", level.Hero.Transform.Root.SceneObject.Name);
    }

    [Fact]
    public void A_get_out_key_press_while_the_car_rolls_is_kept_until_it_stands_and_the_small_door_is_an_objective_of_its_own()
    {
        using var level = new Level(7);
        level.PressOk();
        // Seats the hero directly, without the walk to the door and the key; the run after it lets
        // the entry finish.
        level.Hero.GetComponent<QVX_EnterExitPlayer>()!.startSitIn(level.Seat.SceneObject);
        level.Host.RunFor(1.1f);
        var body = level.Seat.GetComponent<Rigidbody>()!;
        body.MovePosition(level.World.Find("BarnDoor")!.Transform.Position + new Vector3(0, 0.5f, 0));
        level.Host.RunFor(1.5f);
        Assert.Equal(2, level.Lm.ObjectiveCompleted);
        // Still rolling after the brake: the press is not lost, and the player is told why nothing happens yet.
        body.velocity = new Vector3(0, 0, -3f);
        level.Host.Press(Key.E);
        Assert.Equal((int)PlayerState.onRide, level.Lm.getPlayerState());
        Assert.Equal(QVX_EnterExitCar.StopToGetOutMessage, level.Hud.SpecialMessage!.text);
        // No second press follows: the car stands, and the kept one lets the hero out within 0.3
        // s.
        body.velocity = Vector3.Zero;
        level.Host.RunFor(0.3f);
        Assert.Equal((int)PlayerState.onFoot, level.Lm.getPlayerState());
        Assert.Equal(3, level.Lm.ObjectiveCompleted);
        Assert.Contains("small door", level.Hud.ObjectiveList!.captionText!.text);
        level.Host.RunFor(1.2f);
        level.Hero.Transform.Position = level.World.FindByPath("Level7/Barn/FootDoor")!.Transform.Position + new Vector3(0, 0, -0.2f);
        level.Host.RunFor(0.3f);
        Assert.Equal(4, level.Lm.ObjectiveCompleted);
        Assert.Contains("hay", level.Hud.ObjectiveList!.captionText!.text);
        // A press at speed that never comes to a stop is dropped: the hero does not leap out later.
        level.Hero.GetComponent<QVX_EnterExitPlayer>()!.startSitIn(level.Seat.SceneObject);
        level.Host.RunFor(1.1f);
        // The speed is set anew each frame, as the brakes would eat it up, so the car is surely
        // rolling when the key is pressed.
        for (int i = 0; i < 5; i++) { body.velocity = new Vector3(0, 0, 3f); level.Host.Frame(); }
        level.Host.Press(Key.E);
        // 150 frames are 3 s. Turning the velocity round each frame keeps the speed at 3 m/s while
        // the car shifts only about 6 cm to and fro, so it never stands still and the kept press
        // runs out.
        for (int i = 0; i < 150; i++) { body.velocity = new Vector3(0, 0, i % 2 == 0 ? 3f : -3f); level.Host.Frame(); }
        body.velocity = Vector3.Zero;
        level.Host.RunFor(0.5f);
        // The car has now stood for half a second and the hero is still seated, so the old press
        // is no longer waiting.
        Assert.Equal((int)PlayerState.onRide, level.Lm.getPlayerState());
    }

    [Fact]
    public void The_barns_big_door_opens_for_the_car_and_shuts_behind_it_and_the_small_one_opens_for_the_hero_on_foot()
    {
        using var level = new Level(7);
        level.PressOk();
        var carDoor = level.World.FindByPath("Level7/Barn/CarDoor")!.GetComponent<GarageDoorController>()!;
        var footDoor = level.World.FindByPath("Level7/Barn/FootDoor")!.GetComponent<GarageDoorController>()!;
        var body = level.Seat.GetComponent<Rigidbody>()!;
        Assert.False(carDoor.IsOpen);
        // In the car: it opens, and it shuts once the car is in.
        level.Hero.GetComponent<QVX_EnterExitPlayer>()!.startSitIn(level.Seat.SceneObject);
        level.Host.RunFor(1.1f);
        Assert.Equal((int)PlayerState.onRide, level.Lm.getPlayerState());
        // The door's local X runs through the doorway: -5 is in front of the barn, 3.5 is inside.
        body.MovePosition(carDoor.Transform.TransformPoint(new Vector3(-5f, 0.5f, 0)));
        level.Host.RunFor(0.3f);
        Assert.True(carDoor.IsOpen);
        body.MovePosition(carDoor.Transform.TransformPoint(new Vector3(3.5f, 0.5f, 0)));
        level.Host.RunFor(0.3f);
        // The car is still near the door, but on the inner side, and that is enough to shut it.
        Assert.False(carDoor.IsOpen);
        // Out of the car and to the small door: it opens for the hero on foot.
        level.Host.RunUntil(() => level.Hud.GetOutOfCar!.SceneObject.ActiveSelf && level.Seat.Speed < QVX_EnterExitCar.ExitSpeed, 5f, "the exit button");
        // The button alone would not do: pressed above ExitSpeed, the hero would not get out at
        // once, so the wait asks for both.
        level.Hud.GetOutOfCar!.Press();
        level.Host.RunFor(1.2f);
        Assert.Equal((int)PlayerState.onFoot, level.Lm.getPlayerState());
        level.Hero.Transform.Position = footDoor.Transform.TransformPoint(new Vector3(-1f, 0, 0));
        level.Host.RunFor(0.3f);
        Assert.True(footDoor.IsOpen);
        // The hero on foot opens the small door only; the big one answers to the car.
        Assert.False(carDoor.IsOpen);
        level.Hero.Transform.Position = footDoor.Transform.TransformPoint(new Vector3(4f, 0, 0));
        level.Host.RunFor(0.3f);
        Assert.False(footDoor.IsOpen);
    }
}
