using Engine;

namespace Game.Player;

/// <summary>The hero's voice clips.</summary>
public class AtkSound
{
    /// <summary>One clip per combo hit.</summary>
    public AudioClip?[] attackComboVoice = new AudioClip?[3];
    public AudioClip? magicCastVoice;
    public AudioClip? hurtVoice;
}
