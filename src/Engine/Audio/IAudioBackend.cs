namespace Engine;

/// <summary>
/// The sound device as the engine sees it. The desktop host plugs one in through
/// <see cref="AudioSystem.Backend"/>; without one (headless) sounds are only recorded.
/// Handles are positive; 0 or less means the sound could not be started.
/// </summary>
public interface IAudioBackend
{
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int handle);
    void SetVolume(int handle, float volume);
    void SetPitch(int handle, float pitch);
    bool IsPlaying(int handle);

    /// <summary>Holds a sound where it is. A device that cannot pause stops it instead.</summary>
    void Pause(int handle) => Stop(handle);
    /// <summary>Continues a held sound; false when the device cannot (the sound then starts over).</summary>
    bool Resume(int handle) => false;
    /// <summary>Called once per frame after the sounds of the frame were started (streaming, cleanup).</summary>
    void Update() { }
}
