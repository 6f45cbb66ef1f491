using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// Every sound of the game goes through here, on one audio source. Sounds that ask for it share
/// one rate limit: such a sound is dropped when another one started less than 0.1 s before.
/// </summary>
public sealed class SoundManager : Component
{
    public enum SOUND_TYPE { NONE = 0, BUTTON = 1 }

    public const float SoundDelay = 0.1f;

    private static SoundManager? _instance;

    public AudioSource? _audioSource;
    public float _fTime;

    /// <summary>The manager; made on first use on a persistent object of its own.</summary>
    public static SoundManager Instance
    {
        get
        {
            if (_instance is not null && _instance.IsAlive) return _instance;
            var go = new GameObject("SoundManager");
            DontDestroyOnLoad(go);
            _instance = go.AddComponent<SoundManager>();
            _instance._audioSource = go.AddComponent<AudioSource>();
            return _instance;
        }
    }

    /// <summary>True once a manager exists (asking <see cref="Instance"/> would make one).</summary>
    public static bool Exists => _instance is not null && _instance.IsAlive;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public static void PlaySound(AudioClip? clip, float volume, bool isDealy)
    {
        if (clip is null) return;
        Instance.playSound(clip, volume, isDealy);
    }

    public void playSound(AudioClip clip, float volume, bool isDealy)
    {
        if (isDealy)
        {
            float now = Time.GameTime;
            if (now < _fTime + SoundDelay) return;
            _fTime = now;
        }
        _audioSource?.PlayOneShot(clip, volume);
    }

    public static void PlayBGM(AudioClip clip) => Instance.playBGM(clip);

    public void playBGM(AudioClip clip)
    {
        if (_audioSource is null || ReferenceEquals(_audioSource.Clip, clip)) return;
        _audioSource.Loop = true;
        _audioSource.Clip = clip;
        _audioSource.Play();
    }

    public static void stopSound() => Instance.setStop();

    public void setStop() => _audioSource?.Stop();

    public static void SetPlay() => Instance.setPlay();

    public void setPlay() => _audioSource?.Play();

    public static void SetMute(bool isMute) => Instance.setMute(isMute);

    public void setMute(bool isMute)
    {
        if (_audioSource is not null) _audioSource.Mute = isMute;
    }
}
