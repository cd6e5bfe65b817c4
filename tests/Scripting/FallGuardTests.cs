/*
 * Throws a car and a hero out of the level and checks that FallGuard puts them back at its
 * ReturnPoint. Both tests start from Mission, which loads a level and gets past the briefing. They
 * then displace the body, step a few frames and compare the position and the Returns count.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Scripting;

/// <summary>A hero or a car that falls off the world comes back at the last checkpoint it passed.</summary>
public class FallGuardTests
{
    /// <summary>
    /// The host is handed over undisposed, so a caller must bind it to a using variable, as both
    /// tests do with the discard-like name _.
    /// </summary>
    static (HeadlessHost Host, LevelManager Lm, FallGuard Guard) Mission(int number)
    {
        var host = GameHosts.Mission(number, frameTime: 0.02f);
        var lm = host.World.FindObjectOfType<LevelManager>()!;
        host.PastBriefing();
        return (host, lm, host.World.FindObjectOfType<FallGuard>()!);
    }

    [Fact]
    public void A_car_driven_off_the_edge_is_back_on_the_road_at_rest()
    {
        var (host, lm, guard) = Mission(5);
        using var _ = host;
        var car = lm.Playervehicle!;
        // Taken before the car moves, so the comparison below is with the point that held while it
        // was still on the road.
        var start = guard.ReturnPoint;
        var body = car.GetComponent<Rigidbody>()!;
        body.MovePosition(start + new Vector3(300f, -40f, 0f));
        host.Step(3);
        Assert.Equal(1, guard.Returns);
        Assert.True(Vector3.Distance(car.Transform.Position, start) < 2f, $"car at {car.Transform.Position}, start {start}");
        host.RunFor(1f);
        Assert.True(body.velocity.Length() < 3f);
        // An up-axis dot product above 0.9 allows a tilt of about 26 degrees at most, so a car
        // lying on its side or roof fails.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.9f);
        Assert.False(lm.OutcomeDecided);
    }

    [Fact]
    public void A_hero_who_falls_through_comes_back_at_the_checkpoint_it_passed_last()
    {
        var (host, lm, guard) = Mission(1);
        using var _ = host;
        var first = host.World.FindWithTag(Tags.CP)!;
        var passedAt = first.Transform.Position;
        // The hero reaches the first checkpoint; the chain hands over to the next.
        lm.Player!.Transform.Position = passedAt;
        host.RunUntil(() => host.World.FindWithTag(Tags.CP) != first, 10f, "the next checkpoint");
        // One more frame after the tag has moved on lets the guard take over the passed checkpoint
        // as its return point.
        host.Frame();
        Assert.Equal(passedAt, guard.ReturnPoint);

        // X and Z stay those of the checkpoint, so the distance check afterwards measures the
        // regained height.
        lm.Player.Transform.Position = new Vector3(passedAt.X, -30f, passedAt.Z);
        host.Step(2);
        Assert.Equal(1, guard.Returns);
        Assert.True(Vector3.Distance(lm.Player.Transform.Position, passedAt) < 1f);
    }
}
