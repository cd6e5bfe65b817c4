using Engine;

namespace Game.Player;

/// <summary>Small helpers for the hero's clip player.</summary>
public static class ClipTools
{
    /// <summary>The state of a clip on the player, adding the clip under its own name when the player lacks it.</summary>
    public static ClipState StateOf(ClipPlayer player, AnimationClip clip)
    {
        if (player.TryGetState(clip.Name, out var state)) return state;
        player.AddClip(clip, clip.Name);
        return player[clip.Name];
    }

    /// <summary>Cross-fades to a clip (added when missing); nothing when the clip is empty.</summary>
    public static void CrossFade(ClipPlayer player, AnimationClip? clip, float fade = 0.3f)
    {
        if (clip == null) return;
        StateOf(player, clip);
        player.CrossFade(clip.Name, fade);
    }

    /// <summary>Puts a clip on a layer and plays it at once, replacing what plays on that layer.</summary>
    public static void PlayOnLayer(ClipPlayer player, AnimationClip? clip, int layer)
    {
        if (clip == null) return;
        StateOf(player, clip).layer = layer;
        player.Play(clip.Name, PlayMode.StopSameLayer);
    }

    public static void SetSpeed(ClipPlayer player, AnimationClip? clip, float speed)
    {
        if (clip != null) StateOf(player, clip).speed = speed;
    }
}
