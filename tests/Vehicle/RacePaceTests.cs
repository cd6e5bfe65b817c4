using System.Numerics;
using Engine;
using Game;
using Xunit.Abstractions;

namespace Tests.Vehicle;

/// <summary>
/// The race's pace, measured in mission 6 itself: a careful driver on the keys beats the rivals clearly,
/// and the rivals beat a hero who dawdles.
/// </summary>
public class RacePaceTests(ITestOutputHelper output)
{
    /// <summary>
    /// A careful, mediocre player on the keys: looks at the road every few frames (a late reaction), steers
    /// with full left or right only when the point ahead is well off the nose, eases off the gas into bends
    /// and brakes when far too fast. Drives a route of points on the level's ground, in the level's frame.
    /// </summary>
    sealed class KeyboardDriver(HeadlessHost host, Transform level, Vector3[] route, float cruise, float corner)
    {
        public int Next;
        int _frame;
        Key _steerKey = Key.None, _pedal = Key.None;
        const int ReactionFrames = 12; // 0.24 s at 50 frames a second

        public bool Done => Next >= route.Length;

        public void Drive(CarController car)
        {
            if (Done) { Set(ref _pedal, Key.None); Set(ref _steerKey, Key.None); return; }
            var pos = car.Transform.Position;
            var target = level.TransformPoint(route[Next]);
            var to = new Vector3(target.X - pos.X, 0, target.Z - pos.Z);
            if (to.Length() < 4.5f) { Next++; return; }
            if (_frame++ % ReactionFrames != 0) return;
            var local = car.Transform.InverseTransformDirection(to);
            float angle = MathF.Atan2(local.X, local.Z) * MathX.Rad2Deg;
            Set(ref _steerKey, angle > 8f ? Key.D : angle < -8f ? Key.A : Key.None);
            float wanted = MathF.Abs(angle) > 30f ? corner : cruise;
            float speed = car.ForwardSpeed;
            Set(ref _pedal, speed < wanted ? Key.W : speed > wanted + 4f ? Key.S : Key.None);
        }

        void Set(ref Key held, Key key)
        {
            if (held == key) return;
            if (held != Key.None) host.Hold(held, false);
            held = key;
            if (key != Key.None) host.Hold(key);
        }
    }

    /// <summary>Centre of the road round the loop, in the level's frame, from the west straight back to it.</summary>
    static readonly Vector3[] Loop =
    {
        new(-24, 0, 18), new(-20, 0, 29), new(18, 0, 30), new(24, 0, 22), new(24, 0, -20), new(18, 0, -29),
        new(-20, 0, -30), new(-24, 0, -22),
    };

    /// <summary>The same loop, wide of the second gate onto the grass, then back round through it.</summary>
    static readonly Vector3[] LoopMissingAGate =
    {
        new(-24, 0, 18), new(-20, 0, 29), new(18, 0, 30), new(24, 0, 22),
        new(32, 0, 10), new(32, 0, -8), new(26, 0, -14), new(20, 0, -6), new(21, 0, 6), new(26, 0, 12), new(28, 0, 4), new(25, 0, -8),
        new(24, 0, -20), new(18, 0, -29), new(-20, 0, -30), new(-24, 0, -22),
    };

    static readonly Vector3[] OverTheLine = { new(-24, 0, -14) };

    static readonly Vector3[] CarefulLaps = [.. Loop, .. Loop, .. OverTheLine];
    /// <summary>The second lap goes wrong: where it costs most, with the least race left to make it up.</summary>
    static readonly Vector3[] CarefulLapsMissingAGate = [.. Loop, .. LoopMissingAGate, .. OverTheLine];

    sealed class Race : IDisposable
    {
        public readonly HeadlessHost Host = GameHosts.Mission(6, frameTime: 0.02f).PastBriefing();
        public World World => Host.World;
        public readonly LevelManager Lm;
        public readonly RaceStarter Starter;
        public readonly RivalDriver[] Rivals;
        public readonly CarController Car;
        public readonly Transform Level;
        public readonly float[] RivalFinish;
        public float HeroFinish = -1f, Clock;
        readonly float _lineZ;

        public Race()
        {
            Lm = World.FindObjectOfType<LevelManager>()!;
            Starter = World.FindObjectOfType<RaceStarter>()!;
            Rivals = World.FindAllWithTag(Tags.Rival).Select(r => r.GetComponent<RivalDriver>()!).ToArray();
            Car = World.FindObjectOfType<QVX_EnterExitCar>()!.carController!;
            Level = Lm.Transform.Root;
            _lineZ = World.Find("Destination")!.Transform.Position.Z;
            RivalFinish = Rivals.Select(_ => -1f).ToArray();
            Host.RunUntil(() => Starter.Raced, 15f, "the start");
        }

        /// <summary>Steps the race, timing from GO, until the outcome (and on, for the rivals' times).</summary>
        public void Run(Action? eachFrame, float seconds)
        {
            for (int f = 0; f < seconds / Host.FrameTime; f++)
            {
                eachFrame?.Invoke();
                Host.Frame();
                Clock += Host.FrameTime;
                if (HeroFinish < 0f && Lm.OutcomeDecided && Lm.ObjectiveCompleted == 1) HeroFinish = Clock;
                for (int i = 0; i < Rivals.Length; i++)
                    if (RivalFinish[i] < 0f && OnItsLastStretch(Rivals[i]) && Rivals[i].Transform.Position.Z > _lineZ) RivalFinish[i] = Clock;
            }
        }

        /// <summary>Past the last bend before the line (the line lies between the last waypoints but one).</summary>
        static bool OnItsLastStretch(RivalDriver rival) => rival.Finished || rival.CurrentWaypoint >= rival.WaypointCount - 2;

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_careful_driver_on_the_keys_beats_the_rivals_clearly(bool missingAGate)
    {
        using var race = new Race();
        var route = missingAGate ? CarefulLapsMissingAGate : CarefulLaps;
        var driver = new KeyboardDriver(race.Host, race.Level, route, cruise: 13f, corner: 7f);
        float routeDone = -1f;
        race.Run(() => { driver.Drive(race.Car); if (routeDone < 0f && driver.Done) routeDone = race.Clock; }, 100f);
        output.WriteLine($"careful driver (missing a gate: {missingAGate}) over the line {race.HeroFinish:0.0} s after GO (its route driven at {routeDone:0.0} s); rivals {string.Join(", ", race.RivalFinish.Select(t => t.ToString("0.0")))} s; route point {driver.Next} of {route.Length}, gates left {race.World.FindByPath("Level6/Gates")!.Transform.ChildCount}");
        Assert.True(race.HeroFinish > 0f, $"the careful driver won (reached route point {driver.Next} of {route.Length})");
        Assert.All(race.RivalFinish, t => Assert.True(t > race.HeroFinish + 2f, $"a rival {t:0.0} s after GO, the hero {race.HeroFinish:0.0} s"));
    }

    [Fact]
    public void The_rivals_finish_their_lap_and_win_against_a_hero_who_dawdles()
    {
        using var race = new Race();
        race.Run(null, 120f);
        output.WriteLine($"rivals over the line {string.Join(", ", race.RivalFinish.Select(t => t.ToString("0.0")))} s after GO; clock left {race.Lm.ObjectiveTimer:0.0} s");
        Assert.True(race.Lm.OutcomeDecided);
        Assert.Equal(0, race.Lm.ObjectiveCompleted);
        Assert.Contains(race.RivalFinish, t => t > 0f);
    }
}
