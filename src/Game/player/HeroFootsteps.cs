using Engine;

namespace Game.Player;

/// <summary>
/// Sounds of the hero's body, on its model: a soft step on each "Footstep" event of the run clips and a
/// hop on "OnJump", played on the nearest sound source up the hierarchy (the hero's).
/// </summary>
public class HeroFootsteps : Component
{
    public AudioClip? footstep;
    public AudioClip? jump;
    public float stepVolume = 0.35f;
    public float jumpVolume = 0.6f;

    protected internal override void OnStart()
    {
        footstep ??= Assets.Get<AudioClip>("footstep");
        jump ??= Assets.Get<AudioClip>("jump");
    }

    AudioSource? Source => GetComponentInParent<AudioSource>();

    public void Footstep() => Source?.PlayOneShot(footstep, stepVolume);

    public void OnJump() => Source?.PlayOneShot(jump, jumpVolume);
}
