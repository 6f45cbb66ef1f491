using Pellgrove.Engine;

namespace Pellgrove.Desktop.Audio;

/// <summary>
/// The desktop's speakers. Each clip is uploaded the first time it plays and kept; one-shots
/// of the same clip overlap on a few voices that share its samples, and when all are busy the
/// one that started longest ago is cut, which is least noticeable. One seamless loop plays beside
/// them. Mute silences everything at once, the loop included, and drops one-shots while set.
/// With no audio device (a server, a machine without a sound card) every call does nothing.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>How many copies of one clip may sound at once.</summary>
    public const int DefaultVoicesPerClip = 4;

    /// <summary>
    /// The loudest a single sound is played. Callers may ask for more (a hard impact asks up to 2.5),
    /// but clips are already normalised near full scale, so more would only clip into distortion.
    /// </summary>
    public const float MaxVolume = 1f;

    public const string SilentMessage = "No audio device; the game runs silent";

    private readonly ISoundOutput _output;
    private readonly int _voicesPerClip;
    private readonly Dictionary<AudioClip, Voices?> _clips = new(ReferenceEqualityComparer.Instance);
    private AudioClip? _loopClip;
    private bool _muted;
    private long _starts;

    public RaylibAudioDevice() : this(new RaylibSoundOutput()) { }

    internal RaylibAudioDevice(ISoundOutput output, int voicesPerClip = DefaultVoicesPerClip)
    {
        _output = output;
        _voicesPerClip = Math.Max(1, voicesPerClip);
        try
        {
            Available = output.Open();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // The native library itself is missing or unusable: the same as having no sound card.
            Available = false;
        }
        if (!Available) Log.Info(SilentMessage);
    }

    /// <summary>False when there was no audio device; then nothing is ever played.</summary>
    public bool Available { get; private set; }

    /// <summary>How many distinct clips have been uploaded so far.</summary>
    public int UploadedClips
    {
        get
        {
            int n = 0;
            foreach (var voices in _clips.Values) if (voices is not null) n++;
            return n;
        }
    }

    public AudioClip? Looping => _loopClip;

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            if (Available) _output.SetMasterVolume(value ? 0f : 1f);
        }
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!Available || _muted || clip is null) return;
        volume = SafeVolume(volume);
        if (volume <= 0f) return;
        var voices = Upload(clip);
        if (voices is null) return;
        int handle = voices.Pick(_output, ref _starts);
        _output.Play(handle, volume);
    }

    public void PlayLoop(AudioClip clip, float volume)
    {
        if (!Available || clip is null) return;
        volume = SafeVolume(volume);
        if (ReferenceEquals(clip, _loopClip))
        {
            // Asking for the loop that already plays must not restart it.
            _output.SetLoopVolume(volume);
            return;
        }
        StopLoop();
        if (clip.Samples.Length == 0) return;
        if (_output.StartLoop(PrepareSamples(clip.Samples), clip.SampleRate, volume)) _loopClip = clip;
    }

    public void StopLoop()
    {
        if (_loopClip is null) return;
        _output.StopLoop();
        _loopClip = null;
    }

    public void Dispose()
    {
        if (!Available) return;
        StopLoop();
        foreach (var voices in _clips.Values) voices?.Unload(_output);
        _clips.Clear();
        _output.Close();
        Available = false;
    }

    /// <summary>
    /// The samples as the device may take them: finite and within -1..1. A clip's buffer is the
    /// caller's, so a stray NaN or an overdriven value must not reach the speakers as a bang.
    /// </summary>
    internal static float[] PrepareSamples(float[] samples)
    {
        var safe = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            safe[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        return safe;
    }

    internal static float SafeVolume(float volume) =>
        float.IsFinite(volume) ? Math.Clamp(volume, 0f, MaxVolume) : 0f;

    private Voices? Upload(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var known)) return known;
        Voices? voices = null;
        if (clip.Samples.Length > 0 && clip.SampleRate > 0)
        {
            int sound = _output.Load(PrepareSamples(clip.Samples), clip.SampleRate);
            if (sound >= 0) voices = new Voices(sound, _voicesPerClip);
        }
        // A clip that failed to load is remembered as such, so it is not retried on every play.
        _clips[clip] = voices;
        return voices;
    }

    /// <summary>The voices of one uploaded clip: the sound itself first, aliases added as overlaps need them.</summary>
    private sealed class Voices
    {
        private readonly int[] _handles;
        private readonly long[] _startedAt;
        private int _count;

        public Voices(int sound, int capacity)
        {
            _handles = new int[capacity];
            _startedAt = new long[capacity];
            _handles[0] = sound;
            _count = 1;
        }

        public int Pick(ISoundOutput output, ref long starts)
        {
            int chosen = -1;
            for (int i = 0; i < _count; i++)
            {
                if (!output.IsPlaying(_handles[i])) { chosen = i; break; }
            }
            if (chosen < 0 && _count < _handles.Length)
            {
                int alias = output.Alias(_handles[0]);
                if (alias >= 0)
                {
                    _handles[_count] = alias;
                    chosen = _count++;
                }
            }
            if (chosen < 0)
            {
                chosen = 0;
                for (int i = 1; i < _count; i++)
                    if (_startedAt[i] < _startedAt[chosen]) chosen = i;
            }
            _startedAt[chosen] = ++starts;
            return _handles[chosen];
        }

        public void Unload(ISoundOutput output)
        {
            for (int i = _count - 1; i >= 0; i--) output.Unload(_handles[i]);
            _count = 0;
        }
    }
}
