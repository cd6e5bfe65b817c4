using Engine;

namespace Game.Player;

/// <summary>Restricts listed clips of a model's clip player to the upper body, so the legs keep the movement clips.</summary>
public class UpperBodyAnimationMixC : Component
{
    /// <summary>The model with the clip player; the status's model when empty.</summary>
    public SceneObject? mainModel;
    /// <summary>The root of the upper body: the clips animate it and what lies below it only.</summary>
    public Transform? upperBody;
    public AnimationClip?[] animationFile = new AnimationClip?[1];

    protected internal override void OnStart()
    {
        mainModel ??= GetComponent<StatusC>()?.mainModel;
        var clips = mainModel?.GetComponent<ClipPlayer>();
        if (clips == null || upperBody == null) return;
        foreach (var clip in animationFile)
        {
            if (clip == null) break;
            ClipTools.StateOf(clips, clip).AddMixingTransform(upperBody);
        }
    }
}

/// <summary>Sets the playback speed of listed clips of a model's clip player.</summary>
public class SetAnimationSpeedC : Component
{
    public SceneObject? model;
    public AnimationClip?[] animations = new AnimationClip?[1];
    public float speed = 1.5f;

    protected internal override void OnStart()
    {
        if (model == null)
        {
            World.Log.Info("Please assign the model");
            return;
        }
        var clips = model.GetComponent<ClipPlayer>();
        if (clips == null) return;
        foreach (var clip in animations) ClipTools.SetSpeed(clips, clip, speed);
    }
}
