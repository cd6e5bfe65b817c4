/*
 * Plays a character's clips by name on the clip player of its model, for the enemy AIs, the hero
 * and the status. SetUpEnemy and SetUpHero add clips and assign layers, so they have to run before
 * calls that only name a clip, such as Guard and Once. The enemy calls share _loopClip, which lets
 * Loop be called in each frame without restarting the clip. With no clip player nothing is played,
 * and Guard and Attack still return a length.
 */
using Engine;
using Game.Player;

namespace Game.Combat;

/// <summary>The clip-player back end: clips are added to the model's clip player and played by name on layers.</summary>
public sealed class ClipAnimation : ICharacterAnimation
{
    const float FadeTime = EnemyAiCore.FadeTime;
    const int HurtLayer = EnemyAiCore.HurtLayer;

    readonly SceneObject _owner;
    readonly SceneObject? _model;
    /// <summary>
    /// Name of the loop last started by SetUpEnemy, EnemyHurt or Loop; null before that and after
    /// Once.
    /// </summary>
    string? _loopClip;

    public ClipAnimation(SceneObject owner, SceneObject? model) { _owner = owner; _model = model; }

    /// <summary>
    /// Looked up at each use; null when there is no model or it carries no clip player.
    /// </summary>
    ClipPlayer? Clips => _model?.GetComponent<ClipPlayer>();

    public SceneObject Owner => _owner;

    public bool NeedsClips => true;

    public void StartHeld(AnimationClip clip, string parameter)
    {
        var player = Clips;
        if (player == null) return;
        if (!player.HasClip(clip.Name)) player.AddClip(clip, clip.Name);
        // The highest layer set in this class: a held clip ranks over hurt and guard (10), attacks
        // and skills (15) and the dodge (18).
        player[clip.Name].layer = 25;
        player.Play(clip.Name);
    }

    public void EndHeld(AnimationClip? clip, string parameter)
    {
        // Without a clip the hold is ended through the state machine's bool, and only if the
        // machine has that parameter.
        if (clip != null) { Clips?.Stop(clip.Name); return; }
        var sm = _model?.GetComponent<StateMachineAnimator>();
        if (sm != null && sm.HasParameter(parameter)) sm.SetBool(parameter, false);
    }

    public float Guard(string anim, float fallback)
    {
        var player = Clips;
        if (player == null || !player.TryGetState(anim, out var state)) return fallback;
        state.layer = 10;
        player.Play(anim);
        return state.length;
    }

    public void SetUpEnemy(IEnumerable<AnimationClip?> clips, AnimationClip? hurt, AnimationClip? idle)
    {
        var player = Clips;
        if (player == null) return;
        foreach (var clip in clips) if (clip != null && !player.HasClip(clip.Name)) player.AddClip(clip, clip.Name);
        // The state is read by name, so the hurt clip must be among the clips added just before;
        // CharacterAi.AllClips yields it.
        if (hurt != null) player[hurt.Name].layer = HurtLayer;
        if (idle != null) { player.Play(idle.Name); _loopClip = idle.Name; }
    }

    public void AddClip(AnimationClip? clip)
    {
        var player = Clips;
        if (clip != null && player != null && !player.HasClip(clip.Name)) player.AddClip(clip, clip.Name);
    }

    public void Flinching(bool flinch) { }

    public void EnemyHurt(AnimationClip? hurt, AnimationClip? moving)
    {
        var player = Clips;
        if (player == null) return;
        // Stopping first rewinds a hurt clip that is still playing, so a second blow shows from
        // its start.
        if (hurt != null) { player.Stop(hurt.Name); player.Play(hurt.Name); }
        // Recording the chase loop keeps the Loop call of the resumed chase from fading to it
        // again.
        if (moving != null) { player.CrossFade(moving.Name, FadeTime); _loopClip = moving.Name; }
    }

    public void Loop(AnimationClip? clip, bool running)
    {
        var player = Clips;
        if (player == null || clip == null) return;
        // The name alone is not enough, as another clip may have stopped the loop since.
        if (_loopClip == clip.Name && player.IsPlaying(clip.Name)) return;
        player.CrossFade(clip.Name, FadeTime);
        _loopClip = clip.Name;
    }

    public void Once(string? name)
    {
        var player = Clips;
        if (string.IsNullOrEmpty(name) || player == null || !player.HasClip(name)) return;
        player.Stop(name);
        player.Play(name);
        // Forgetting the loop makes the next Loop call fade back to chase or idle after the
        // attack.
        _loopClip = null;
    }

    public void SetUpHero(AnimationClip?[] combo, AnimationClip? blocking)
    {
        var player = Clips;
        if (player == null) return;
        foreach (var clip in combo)
        {
            // The combo ends at its first empty entry: of A, null, B only A gets layer 15.
            if (clip == null) break;
            ClipTools.StateOf(player, clip).layer = 15;
        }
        // The status plays the guard clip by name: it must be on the model's clip player.
        if (blocking != null) ClipTools.StateOf(player, blocking);
    }

    public bool TryHeroHurtClip(out AnimationClip? hurt)
    {
        var anim = HeroParts.ClipAnimation(_owner);
        hurt = anim?.hurt;
        // True means the owner has the component; the clip handed out can still be null.
        return anim != null;
    }

    public float Attack(AnimationClip? clip, float speed, AtkStatix setting)
    {
        var player = Clips;
        if (player != null && clip != null)
        {
            var state = ClipTools.StateOf(player, clip);
            state.speed = speed;
            player.Play(clip.Name, PlayMode.StopSameLayer);
        }
        // The length ignores speed: a 1 s clip played at speed 2 still returns 1.
        return clip?.Length ?? 0f;
    }

    public void HeroHurt(AnimationClip? hurt)
    {
        var player = Clips;
        if (hurt != null && player != null) player.Play(ClipTools.StateOf(player, hurt).name, PlayMode.StopSameLayer);
    }

    public void Skill(AnimationClip clip, string trigger)
    {
        var player = Clips;
        if (player == null) return;
        var state = ClipTools.StateOf(player, clip);
        state.layer = 15;
        player.Play(state.name, PlayMode.StopSameLayer);
    }

    public void Dodge(AnimationClip? anim)
    {
        var player = Clips;
        if (anim == null || player == null) return;
        if (!player.HasClip(anim.Name)) player.AddClip(anim, anim.Name);
        player[anim.Name].layer = 18;
        // StopAll ends the clips of all layers, while attacks and skills stop only those of their
        // own.
        player.Play(anim.Name, PlayMode.StopAll);
    }

    public void MobileJump() { }

    public void DoubleJump() => HeroParts.ClipAnimation(_owner)?.DoubleJumpAnimation();
}
