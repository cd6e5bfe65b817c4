/*
 * Checks how the shared record of a world behaves when a level is left and when two worlds run at
 * once. The first test dirties the record and the clock, leaves by one of four routes and waits
 * for the scene load before looking at what was reset and what stayed. The second runs two hosts
 * on separate threads, where the static names of GlobalConditionC must lead to the record of the
 * calling thread's own world.
 */
using Engine;
using Game;
using Tests.Flow;

namespace Tests.Shared;

public class SharedGameStateTests
{
    public static TheoryData<string> WaysOut => new() { "reload", "home", "next", "load" };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Leaving_a_level_drops_its_freezes_and_lets_time_run_but_keeps_the_record(string way)
    {
        using var rig = new LevelRig();
        rig.Frame();
        rig.Lm.LevelName = "1";
        var shared = SharedGameState.Of(rig.World);
        shared.freezeAll = shared.freezePlayer = shared.interacting = shared.freezeCam = true;
        shared.eventVar[3] = 7;
        shared.globalInt[12] = 5;
        rig.World.Time.TimeScale = 0f;
        // Taken before the exit, so the wait below ends on a load that came after it and not on an
        // earlier one.
        int loads = rig.World.Scenes.LoadCount;

        switch (way)
        {
            case "reload": rig.Gm.onReload(); break;
            case "home": rig.Gm.onHome(); break;
            case "next": rig.Gm.onNextLevel(); break;
            default: rig.World.Scenes.Load("1"); break;
        }
        rig.Host.RunUntil(() => rig.World.Scenes.LoadCount > loads, 5f, "the scene load");

        Assert.Same(shared, SharedGameState.Of(rig.World));
        Assert.False(shared.freezeAll || shared.freezePlayer || shared.interacting || shared.freezeCam);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.Equal(7, shared.eventVar[3]);
        Assert.Equal(5, shared.globalInt[12]);
    }

    [Fact]
    public void Two_worlds_on_two_threads_each_see_their_own_record_under_the_shared_names()
    {
        using var ready = new Barrier(2);
        void Run(bool frozen, int value, out bool sawFrozen, out int sawValue)
        {
            using var host = new HeadlessHost();
            GlobalConditionC.freezeAll = frozen;
            GlobalConditionC.SetEventVar(2, value);
            ready.SignalAndWait(); // both have written before either reads
            host.Frame();
            sawFrozen = GlobalConditionC.freezeAll;
            sawValue = SharedGameState.Of(host.World).eventVar[2];
            Assert.Same(host.World, World.Current);
        }
        // The starting values differ from the expected ones, so a thread that never delivered its
        // results could not pass by luck.
        bool aFrozen = false, bFrozen = true; int aValue = 0, bValue = 0;
        var a = new Thread(() => Run(true, 11, out aFrozen, out aValue));
        var b = new Thread(() => Run(false, 22, out bFrozen, out bValue));
        a.Start(); b.Start(); a.Join(); b.Join();
        Assert.True(aFrozen); Assert.Equal(11, aValue);
        Assert.False(bFrozen); Assert.Equal(22, bValue);
    }
}
