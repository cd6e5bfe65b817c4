using Engine;

namespace Game.Flow;

/// <summary>The level's sound table: the UI and feedback clips, played once on request.</summary>
public class AudioManager : Component
{
    public AudioSource? SoundManagerGameObject;
    public AudioSource? MusicManagerGameObject;
    public AudioClip? Click;
    public AudioClip? Win;
    public AudioClip? Lose;
    public AudioClip? popUpSound;
    public AudioClip? TaskSound;
    public AudioClip? correct;
    public AudioClip? wrong;

    /// <summary>Plays the clip once on the effects source, over anything already playing; a missing clip plays nothing.</summary>
    public void PlaySound(AudioClip? clip)
    {
        if (clip == null || !Alive(SoundManagerGameObject)) return;
        SoundManagerGameObject!.PlayOneShot(clip);
    }
}
