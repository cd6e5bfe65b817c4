using System.Numerics;
using Engine;

namespace Tests.Animation;

public class ClipSamplingTests
{
    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.5f, 5f)]
    [InlineData(KeyInterpolation.Linear, 1.5f, 10f)]   // flat between the 2nd and 3rd key
    [InlineData(KeyInterpolation.Linear, 2.75f, 1f)]   // 10 -> -2 over [2, 3]
    [InlineData(KeyInterpolation.Smooth, 0.5f, 5f)]    // eased curves still meet at the middle
    [InlineData(KeyInterpolation.Smooth, 0.25f, 1.5625f)]
    [InlineData(KeyInterpolation.Constant, 0.9f, 0f)]
    [InlineData(KeyInterpolation.Linear, -1f, 0f)]     // before the first key: the first value
    [InlineData(KeyInterpolation.Linear, 9f, -2f)]     // after the last key: the last value
    public void Position_between_keys(KeyInterpolation mode, float time, float expected)
    {
        var curve = new TransformCurve("Hips", mode)
        {
            Position = [new(0, Vector3.Zero), new(1, new Vector3(10, 0, 0)), new(2, new Vector3(10, 0, 0)), new(3, new Vector3(-2, 0, 0))],
        };
        Assert.Equal(expected, curve.SamplePosition(time).X, 3);
    }

    [Fact]
    public void Rotation_is_interpolated_as_a_quaternion_not_per_angle()
    {
        // 350° to 10° of yaw is a 20° turn through 0, not a 340° sweep back
        var curve = new TransformCurve("") { Rotation = [RotationKey.FromEuler(0, new Vector3(0, 350, 0)), RotationKey.FromEuler(1, new Vector3(0, 10, 0))] };
        var mid = Rotation.ToEuler(curve.SampleRotation(0.5f));
        Assert.True(mid.Y < 0.01f || mid.Y > 359.99f, $"yaw {mid.Y}");
        var quarter = Rotation.ToEuler(curve.SampleRotation(0.25f));
        Assert.Equal(355f, quarter.Y, 2);
    }

    [Theory]
    [InlineData(WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(WrapMode.Loop, -0.25f, 1.75f)]
    [InlineData(WrapMode.PingPong, 2.5f, 1.5f)]
    [InlineData(WrapMode.PingPong, 4.5f, 0.5f)]
    [InlineData(WrapMode.Once, 3f, 2f)]
    [InlineData(WrapMode.ClampForever, 7f, 2f)]
    [InlineData(WrapMode.ClampForever, 1.25f, 1.25f)]
    public void Wrap_modes_map_playback_time_into_the_clip(WrapMode mode, float time, float expected)
        => Assert.Equal(expected, AnimationClip.WrapTime(time, 2f, mode), 4);
}
