namespace Pellgrove.Desktop.Audio;

/// <summary>
/// The few native audio calls the desktop device needs, behind a seam so that the device's
/// own rules (upload once, voice reuse, mute, silent fallback) can be exercised without a sound card.
/// Handles are small non-negative numbers; -1 means "could not be made".
/// </summary>
internal interface ISoundOutput
{
    /// <summary>Opens the audio device; false when there is none.</summary>
    bool Open();

    void Close();

    /// <summary>Uploads mono float samples in -1..1 as a playable sound.</summary>
    int Load(float[] samples, int sampleRate);

    /// <summary>Another voice on an uploaded sound's samples, so one clip can play over itself.</summary>
    int Alias(int sound);

    /// <summary>Releases a sound or an alias; aliases go before the sound they share.</summary>
    void Unload(int handle);

    void Play(int handle, float volume);

    bool IsPlaying(int handle);

    /// <summary>Starts the one seamless loop; false when it could not be started.</summary>
    bool StartLoop(float[] samples, int sampleRate, float volume);

    void SetLoopVolume(float volume);

    void StopLoop();

    void SetMasterVolume(float volume);
}
