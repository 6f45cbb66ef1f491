namespace Pellgrove.Engine;

/// <summary>A sound in memory: mono float samples in -1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => $"AudioClip({Name})";
}

/// <summary>What a host plays sounds on. Without a device the game runs silent.</summary>
public interface IAudioDevice
{
    void PlayOneShot(AudioClip clip, float volume);
    void PlayLoop(AudioClip clip, float volume);
    void StopLoop();
    bool Muted { get; set; }
}

/// <summary>A device that plays nothing and remembers what it was asked to play (headless runs and tests).</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<(string clip, float volume, double time)> _played = new();

    public IReadOnlyList<(string clip, float volume, double time)> Played => _played;
    public string? Looping { get; private set; }
    public bool Muted { get; set; }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!Muted) _played.Add((clip.Name, volume, World.HasCurrent ? World.Current.Clock.GameTimeD : 0));
    }

    public void PlayLoop(AudioClip clip, float volume) => Looping = clip.Name;

    public void StopLoop() => Looping = null;

    public void Clear() => _played.Clear();
}

/// <summary>The process's audio device, set by the host.</summary>
public static class Audio
{
    public static IAudioDevice Device { get; set; } = new RecordingAudioDevice();
}

/// <summary>The one audio source a sound manager plays through.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public bool IsPlaying { get; private set; }

    public bool Mute
    {
        get => Audio.Device.Muted;
        set => Audio.Device.Muted = value;
    }

    /// <summary>Plays a clip once, overlapping whatever else plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        Audio.Device.PlayOneShot(clip, Math.Clamp(volumeScale * Volume, 0f, 4f));
    }

    /// <summary>Plays <see cref="Clip"/>, looping when <see cref="Loop"/> is set.</summary>
    public void Play()
    {
        if (Clip is null) return;
        if (Loop) Audio.Device.PlayLoop(Clip, Volume);
        else Audio.Device.PlayOneShot(Clip, Volume);
        IsPlaying = Loop;
    }

    public void Stop()
    {
        if (IsPlaying) Audio.Device.StopLoop();
        IsPlaying = false;
    }

    protected internal override void OnDisable() => Stop();
}
