using Engine;

namespace Game.Player;

/// <summary>The clip-player clips of a mount: its own idle and run, and the rider's get-on, get-off and riding clips.</summary>
public class MountLegacyC
{
    public AnimationClip? idleAnimation;
    public AnimationClip? movingAnimation;
    public AnimationClip? getOnAnimation;
    public AnimationClip? getOffAnimation;
    public AnimationClip? ridingAnimation;
}
