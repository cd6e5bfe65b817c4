/*
 * Plays clips on a small rig through ClipPlayer and compares bone x positions with values worked
 * out by hand. Setup builds the world, the model and a player that waits to be told to play; a
 * test then starts clips by name, steps frames of 0.05 s and reads the pose back. Slide clips turn
 * elapsed time into a position, while Hold clips give a constant, so a mixed result shows the
 * weights directly. The remaining tests look at log lines, sent messages and allocated bytes
 * instead of the pose.
 */
using System.Numerics;
using Engine;

namespace Tests.Animation;

public class ClipPlayerTests
{
    /// <summary>
    /// Receives clip events. The method name has to match the event's "Footstep" and the parameter
    /// takes its "left", because the event reaches the component as a message by name.
    /// </summary>
    sealed class StepCounter : Component
    {
        public readonly List<object?> Steps = new();
        public void Footstep(string side) => Steps.Add(side);
    }

    /// <summary>
    /// Automatic play is switched off before any frame runs, so only the clips a test starts can
    /// move the model. Clips are registered under their own names, and the caller has to dispose
    /// the returned host.
    /// </summary>
    static (HeadlessHost host, SceneObject model, ClipPlayer player) Setup(params AnimationClip[] clips)
    {
        var host = new HeadlessHost { FrameTime = 0.05f };
        var model = Rig.Make(host.World);
        var player = model.AddComponent<ClipPlayer>();
        player.playAutomatically = false;
        foreach (var c in clips) player.AddClip(c, c.Name);
        return (host, model, player);
    }

    [Fact]
    public void Play_poses_the_model_each_frame_and_the_system_is_added_once()
    {
        var (host, model, player) = Setup(Rig.Slide("slide", "Hips/LegL", 10f, 1f));
        // The host comes out of a tuple, which cannot be declared with using, so it is bound a
        // second time to be disposed when the test ends.
        using var _ = host;
        Assert.NotNull(host.World.GetSystem<AnimationSystem>());
        Assert.True(player.Play("slide"));
        host.Step(5); // 0.25 s
        Assert.Equal(2.5f, Rig.X(model, "Hips/LegL"), 3);
        Assert.Equal(0.25f, player["slide"].normalizedTime, 3);
        // Doubling the speed keeps the current time: 0.25 s plus 5 × 0.05 × 2 gives 0.75 s, hence
        // x = 7.5.
        player["slide"].speed = 2f;
        host.Step(5); // +0.5 s of clip time
        Assert.Equal(7.5f, Rig.X(model, "Hips/LegL"), 3);
        // Ten frames at double speed add 1 s, exactly one loop, so 1.75 s wraps to 0.75 s and x is
        // 7.5 again.
        host.Step(10); // loops past the end
        Assert.Equal(7.5f, Rig.X(model, "Hips/LegL"), 3);
    }

    [Fact]
    public void Play_automatically_starts_the_default_clip_and_time_scale_pauses_it()
    {
        using var host = new HeadlessHost { FrameTime = 0.05f };
        var model = Rig.Make(host.World);
        var player = model.AddComponent<ClipPlayer>();
        player.clip = Rig.Slide("auto", "Spine", 4f, 1f);
        host.Step(6); // starts on frame 1, advances 5 frames after
        Assert.True(player.IsPlaying("auto"));
        float x = Rig.X(model, "Spine");
        // Five frames are 0.25 s, or x = 1 on a slide of 4 per second. One frame is worth 0.2, so
        // the range tolerates one frame more (1.2) but not one less (0.8).
        Assert.True(x > 0.9f && x < 1.3f, $"x {x}");
        host.World.Time.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(x, Rig.X(model, "Spine"));
    }

    [Fact]
    public void CrossFade_moves_weight_over_the_fade_and_stops_the_faded_clip()
    {
        var (host, model, player) = Setup(Rig.Hold("a", 0f, "Hips"), Rig.Hold("b", 10f, "Hips"));
        using var _ = host;
        player.Play("a");
        host.Step(2);
        player.CrossFade("b", 0.5f);
        host.Step(5); // 0.25 s into the fade
        Assert.Equal(0.5f, player["a"].weight, 3);
        Assert.Equal(0.5f, player["b"].weight, 3);
        // Halfway through the fade both weights are 0.5, so the pose is 0 × 0.5 + 10 × 0.5 = 5.
        Assert.Equal(5f, Rig.X(model, "Hips"), 3);
        host.Step(5);
        Assert.False(player.IsPlaying("a"));
        Assert.Equal(1f, player["b"].weight, 3);
        Assert.Equal(10f, Rig.X(model, "Hips"), 3);
        Assert.True(player.isPlaying);
    }

    [Fact]
    public void Higher_layer_with_mixing_transform_drives_only_the_upper_body()
    {
        var run = Rig.Hold("run", 1f, "Hips", "Hips/LegL", "Spine", "Spine/Arm");
        var swing = Rig.Hold("swing", 5f, "Hips", "Hips/LegL", "Spine", "Spine/Arm");
        var (host, model, player) = Setup(run, swing);
        using var _ = host;
        // The layer is set before Play, so that starting swing does not take the place of run on a
        // shared layer.
        player["swing"].layer = 1;
        player["swing"].AddMixingTransform(Rig.T(model, "Spine"));
        player.Play("run");
        player.Play("swing"); // another layer: run keeps playing
        host.Frame();
        Assert.True(player.IsPlaying("run"));
        Assert.Equal(1f, Rig.X(model, "Hips"));
        Assert.Equal(1f, Rig.X(model, "Hips/LegL"));
        Assert.Equal(5f, Rig.X(model, "Spine"));
        Assert.Equal(5f, Rig.X(model, "Spine/Arm"));

        // not recursive: only the spine itself
        player["swing"].RemoveMixingTransform(Rig.T(model, "Spine"));
        // The recursive entry was removed first; left in place, it would still include the arm and
        // hide the effect of this one.
        player["swing"].AddMixingTransform(Rig.T(model, "Spine"), recursive: false);
        host.Frame();
        Assert.Equal(5f, Rig.X(model, "Spine"));
        Assert.Equal(1f, Rig.X(model, "Spine/Arm"));

        // a partial upper layer leaves the rest of the weight to the layer below
        player.Blend("swing", 0.25f, 0f);
        host.Frame();
        // Swing gets 0.25 and run the remaining 0.75: 5 × 0.25 + 1 × 0.75 = 2.
        Assert.Equal(2f, Rig.X(model, "Spine"), 3);
    }

    [Fact]
    public void A_clip_played_once_ends_and_the_lower_layer_shows_again()
    {
        var (host, model, player) = Setup(Rig.Hold("idle", 1f, "Spine"), Rig.Slide("jumpUp", "Spine", 9f, 0.3f, WrapMode.Once));
        using var _ = host;
        player["jumpUp"].layer = 2;
        player.Play("idle");
        player.Play("jumpUp");
        host.Step(3);
        Assert.True(player.IsPlaying("jumpUp"));
        Assert.Equal(9f * 0.15f / 0.3f, Rig.X(model, "Spine"), 3);
        // Seven frames make 0.35 s, past the 0.3 s length, so the clip has stopped by itself and
        // its time is back at zero.
        host.Step(4);
        Assert.False(player.IsPlaying("jumpUp"));
        Assert.Equal(0f, player["jumpUp"].time);
        host.Frame();
        Assert.Equal(1f, Rig.X(model, "Spine"));
    }

    [Fact]
    public void Clip_events_send_their_message_each_time_playback_passes_them()
    {
        var clip = Rig.Slide("walk", "Hips", 1f, 0.5f).AddEvent(0.25f, "Footstep", "left");
        var (host, model, player) = Setup(clip);
        using var _ = host;
        var counter = model.AddComponent<StepCounter>();
        player.Play("walk");
        // The event sits at 0.25 s of a 0.5 s loop, so it is passed at 0.25 s and 0.75 s of
        // playback.
        host.Step(20); // 1 s: two loops
        Assert.Equal(["left", "left"], counter.Steps);
        Assert.Equal(0, host.World.ExceptionCount);
    }

    [Fact]
    public void Unknown_names_are_logged_and_change_nothing()
    {
        var (host, model, player) = Setup(Rig.Hold("idle", 1f, "Spine"));
        using var _ = host;
        Assert.False(player.Play("nope"));
        player.CrossFade("nope");
        player.Blend("nope", 1f, 0.1f);
        player.Stop("nope");
        // Indexing an unknown name must still give something that accepts the write, yet no clip
        // may be added by it: the count below stays at 1.
        player["nope"].speed = 3f;
        Assert.Equal(1, player.GetClipCount());
        Assert.True(host.World.Log.Contains("'nope'"));
        host.Step(3);
        Assert.Equal(0, host.World.ExceptionCount);
    }

    [Fact]
    public void A_missing_bone_is_reported_once_and_the_rest_is_animated()
    {
        // The rig has no "Tail", and the clip plays for three frames, so a report made per frame
        // would leave three log lines.
        var clip = Rig.Hold("odd", 3f, "Tail", "Spine");
        var (host, model, player) = Setup(clip);
        using var _ = host;
        player.Play("odd");
        host.Step(3);
        Assert.Equal(3f, Rig.X(model, "Spine"));
        Assert.Single(host.World.Log.Lines, l => l.Text.Contains("'Tail'"));
    }

    [Fact]
    public void Steady_playback_allocates_nothing()
    {
        var (host, model, player) = Setup(Rig.Slide("a", "Hips", 1f), Rig.Slide("b", "Spine/Arm", 1f));
        using var _ = host;
        player["b"].layer = 1;
        player["b"].AddMixingTransform(Rig.T(model, "Spine"));
        player.Play("a"); player.Play("b");
        var system = host.World.GetSystem<AnimationSystem>()!;
        // Lets one-time work of the first frames finish before measuring.
        host.Step(5);
        // The better of two windows: a one-off (the runtime recompiling a hot method) is not a per-frame cost.
        long spent = long.MaxValue;
        for (int window = 0; window < 2; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Calls the animation system directly, so the count leaves out what the rest of a host
            // frame may allocate.
            for (int i = 0; i < 100; i++) system.AfterFrame(host.World);
            spent = Math.Min(spent, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, spent);
    }
}
