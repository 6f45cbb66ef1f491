using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pellgrove.Desktop.Audio;

/// <summary>raylib's audio device (miniaudio underneath): sounds, sound aliases and one callback-fed stream for the loop.</summary>
internal sealed unsafe class RaylibSoundOutput : ISoundOutput
{
    // The loop is fed from raylib's mixing thread through a plain function pointer, which cannot
    // carry an object, so its samples live here. There is only one audio device per process anyway.
    private static float[]? s_loopSamples;
    private static int s_loopPosition;

    private readonly List<Sound> _sounds = new();
    private readonly List<bool> _isAlias = new();
    private AudioStream _loop;
    private bool _hasLoop;
    private bool _ownsDevice;

    public bool Open()
    {
        if (Raylib.IsAudioDeviceReady()) return true; // opened by someone else; theirs to close
        // On a Linux machine without a sound card ALSA prints a screenful of errors while miniaudio
        // probes for devices. The outcome is already reported in one line, so probe quietly.
        bool quiet = AlsaQuiet.Begin();
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            if (quiet) AlsaQuiet.End();
        }
        _ownsDevice = Raylib.IsAudioDeviceReady();
        return _ownsDevice;
    }

    public void Close()
    {
        StopLoop();
        for (int i = _sounds.Count - 1; i >= 0; i--) Unload(i);
        _sounds.Clear();
        _isAlias.Clear();
        if (_ownsDevice) Raylib.CloseAudioDevice();
        _ownsDevice = false;
    }

    public int Load(float[] samples, int sampleRate)
    {
        Sound sound;
        fixed (float* data = samples)
        {
            // raylib converts the wave into the device's format and keeps its own copy.
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length, // frames; mono, so the same
                SampleRate = (uint)sampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound)) return -1;
        return Add(sound, alias: false);
    }

    public int Alias(int sound)
    {
        if (!Valid(sound)) return -1;
        var alias = Raylib.LoadSoundAlias(_sounds[sound]);
        if (!Raylib.IsSoundValid(alias)) return -1;
        return Add(alias, alias: true);
    }

    public void Unload(int handle)
    {
        if (!Valid(handle)) return;
        if (_isAlias[handle]) Raylib.UnloadSoundAlias(_sounds[handle]);
        else Raylib.UnloadSound(_sounds[handle]);
        _sounds[handle] = default;
    }

    public void Play(int handle, float volume)
    {
        if (!Valid(handle)) return;
        Raylib.SetSoundVolume(_sounds[handle], volume);
        Raylib.PlaySound(_sounds[handle]);
    }

    public bool IsPlaying(int handle) => Valid(handle) && Raylib.IsSoundPlaying(_sounds[handle]);

    public bool StartLoop(float[] samples, int sampleRate, float volume)
    {
        StopLoop();
        if (samples.Length == 0) return false;
        // Set before the stream exists, so the mixing thread never sees a half-made loop.
        Volatile.Write(ref s_loopSamples, samples);
        s_loopPosition = 0;
        var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Volatile.Write(ref s_loopSamples, null);
            return false;
        }
        Raylib.SetAudioStreamCallback(stream, &FillLoop);
        Raylib.SetAudioStreamVolume(stream, volume);
        Raylib.PlayAudioStream(stream);
        _loop = stream;
        _hasLoop = true;
        return true;
    }

    public void SetLoopVolume(float volume)
    {
        if (_hasLoop) Raylib.SetAudioStreamVolume(_loop, volume);
    }

    public void StopLoop()
    {
        if (!_hasLoop) return;
        // Unloading takes the mixer's lock, so once it returns the callback is done with the samples.
        Raylib.StopAudioStream(_loop);
        Raylib.UnloadAudioStream(_loop);
        _hasLoop = false;
        _loop = default;
        Volatile.Write(ref s_loopSamples, null);
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillLoop(void* buffer, uint frames)
    {
        var output = (float*)buffer;
        var samples = Volatile.Read(ref s_loopSamples);
        if (samples is null || samples.Length == 0)
        {
            new Span<float>(output, (int)frames).Clear();
            return;
        }
        int position = s_loopPosition;
        for (uint i = 0; i < frames; i++)
        {
            if (position >= samples.Length) position = 0;
            output[i] = samples[position++];
        }
        s_loopPosition = position;
    }

    private int Add(Sound sound, bool alias)
    {
        _sounds.Add(sound);
        _isAlias.Add(alias);
        return _sounds.Count - 1;
    }

    private bool Valid(int handle) =>
        (uint)handle < (uint)_sounds.Count && _sounds[handle].Stream.Buffer != IntPtr.Zero;
}

/// <summary>Silences ALSA's own error printing for a while (Linux only; elsewhere it does nothing).</summary>
internal static unsafe class AlsaQuiet
{
    private const string Library = "libasound.so.2";

    public static bool Begin()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return snd_lib_error_set_handler(&Ignore) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // no ALSA, so nothing to silence
        }
    }

    /// <summary>Puts ALSA's default error printing back, so later faults are still seen.</summary>
    public static void End() => snd_lib_error_set_handler(null);

    // ALSA's handler is variadic; on the platforms .NET runs on, a callee that reads only the fixed
    // arguments (and here it reads none) is called correctly.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }

    [DllImport(Library)]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
