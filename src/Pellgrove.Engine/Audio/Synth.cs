using System.Buffers.Binary;

namespace Pellgrove.Engine;

public enum Waveform { Sine, Triangle, Square, Noise }

/// <summary>
/// Attack, decay to a sustain level, hold, release. Times in seconds. The decay and release
/// fall on an exponential-like curve, which reads as a natural ring-out rather than a ramp.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>How bent the decay and release curves are (0 would be a straight line).</summary>
    private const float Bend = 4f;

    /// <summary>A struck sound: a quick rise, then a fall to silence over <paramref name="decay"/>.</summary>
    public static Envelope Pluck(float attack, float decay) => new(attack, decay, 0f, 0f);

    /// <summary>A held note with short soft edges.</summary>
    public static Envelope Pad(float attack, float release, float level = 1f) => new(attack, 0f, level, release);

    /// <summary>The shortest sound this envelope makes in full (a pluck ends when its decay does).</summary>
    public float NaturalLength => Sustain <= 0f ? Attack + Decay : Attack + Decay + Release;

    /// <summary>The level at <paramref name="t"/> seconds into a sound lasting <paramref name="length"/> seconds.</summary>
    public float Level(float t, float length)
    {
        if (t < 0f || t >= length) return 0f;
        // A release longer than the sound is shortened so that the attack still happens: a note
        // too short for its envelope should sound clipped, not vanish.
        float attack = MathF.Min(MathF.Max(0f, Attack), length * 0.5f);
        float release = MathF.Min(MathF.Max(0f, Release), length - attack);
        float releaseStart = length - release;
        if (release <= 0f || t < releaseStart) return Held(t);
        // The release starts from wherever the held part had got to, so an early release never jumps.
        float from = Held(releaseStart);
        return from * (1f - Curve((t - releaseStart) / release));
    }

    private float Held(float t)
    {
        if (Attack > 0f && t < Attack) return t / Attack;
        float sustain = Math.Clamp(Sustain, 0f, 1f);
        float intoDecay = t - MathF.Max(0f, Attack);
        if (Decay <= 0f) return sustain;
        if (intoDecay >= Decay) return sustain;
        return 1f - (1f - sustain) * Curve(intoDecay / Decay);
    }

    private static float Curve(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return (1f - MathF.Exp(-Bend * x)) / (1f - MathF.Exp(-Bend));
    }
}

/// <summary>
/// One oscillator note: a waveform swept from <see cref="StartHz"/> to <see cref="EndHz"/>
/// (exponentially, so the sweep sounds even), shaped by an envelope.
/// </summary>
public readonly record struct Tone(Waveform Wave, float Seconds, float StartHz)
{
    public float EndHz { get; init; } = StartHz;
    public Envelope Envelope { get; init; } = Envelope.Pad(0.005f, 0.02f);
    public float Gain { get; init; } = 1f;

    /// <summary>Pitch wobble: how fast (Hz) and how wide (semitones either side).</summary>
    public float VibratoHz { get; init; }
    public float VibratoSemitones { get; init; }

    /// <summary>Share of each square cycle spent high.</summary>
    public float Duty { get; init; } = 0.5f;

    /// <summary>Noise seed; the same seed gives the same noise on every run and machine.</summary>
    public uint Seed { get; init; } = 1;
}

/// <summary>A rendered part placed in a mix.</summary>
public readonly record struct Layer(float[] Samples, float Gain = 1f, float AtSeconds = 0f);

/// <summary>
/// A small, deterministic synthesiser for the game's sound effects: oscillators, envelopes,
/// pitch sweeps, one-pole and band-pass filters, an echo, mixing and peak normalisation.
/// Everything works on mono float buffers at <see cref="SampleRate"/>; no randomness outside
/// the seeded noise, so the same recipe always yields the same samples.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static int Frames(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    public static float Seconds(int frames) => frames / (float)SampleRate;

    /// <summary>Equal-tempered pitch: 0 is A4 (440 Hz), 3 is C5, -9 is C4.</summary>
    public static float Note(float semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    public static float[] Render(in Tone tone)
    {
        int n = Frames(tone.Seconds);
        var output = new float[n];
        if (n == 0) return output;

        float start = MathF.Max(1f, tone.StartHz);
        float end = MathF.Max(1f, tone.EndHz);
        float logRatio = MathF.Log(end / start);
        float duty = Math.Clamp(tone.Duty, 0.05f, 0.95f);
        uint noise = tone.Seed == 0 ? 0x9E3779B9u : tone.Seed;
        double phase = 0;

        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float x = n > 1 ? i / (float)(n - 1) : 0f;
            float hz = start * MathF.Exp(logRatio * x);
            if (tone.VibratoSemitones != 0f && tone.VibratoHz > 0f)
                hz *= MathF.Pow(2f, tone.VibratoSemitones * MathF.Sin(2f * MathF.PI * tone.VibratoHz * t) / 12f);
            float step = MathF.Min(hz / SampleRate, 0.5f);

            float p = (float)phase;
            float value = tone.Wave switch
            {
                Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
                Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Waveform.Square => Square(p, step, duty),
                _ => NextNoise(ref noise),
            };
            output[i] = value * tone.Gain * tone.Envelope.Level(t, tone.Seconds);

            phase += step;
            if (phase >= 1.0) phase -= 1.0;
        }
        return output;
    }

    // A band-limited square (PolyBLEP): the naive one aliases into a fizz that sounds cheap.
    private static float Square(float p, float step, float duty)
    {
        float value = p < duty ? 1f : -1f;
        value += PolyBlep(p, step);
        float q = p - duty;
        if (q < 0f) q += 1f;
        value -= PolyBlep(q, step);
        return value;
    }

    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    private static float NextNoise(ref uint state)
    {
        // xorshift32: tiny, fast and the same everywhere, unlike System.Random's unspecified algorithm.
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Lays the layers over each other; the result is as long as the latest-ending layer.</summary>
    public static float[] Mix(params Layer[] layers)
    {
        int length = 0;
        foreach (var layer in layers)
            length = Math.Max(length, Frames(MathF.Max(0f, layer.AtSeconds)) + layer.Samples.Length);
        var output = new float[length];
        foreach (var layer in layers)
        {
            int offset = Frames(MathF.Max(0f, layer.AtSeconds));
            var samples = layer.Samples;
            for (int i = 0; i < samples.Length; i++) output[offset + i] += samples[i] * layer.Gain;
        }
        return output;
    }

    /// <summary>One-pole low-pass, its cutoff swept exponentially from <paramref name="startHz"/> to <paramref name="endHz"/>. In place.</summary>
    public static float[] LowPass(float[] samples, float startHz, float? endHz = null) => OnePole(samples, startHz, endHz ?? startHz, highPass: false);

    /// <summary>One-pole high-pass, its cutoff swept like <see cref="LowPass"/>'s. In place.</summary>
    public static float[] HighPass(float[] samples, float startHz, float? endHz = null) => OnePole(samples, startHz, endHz ?? startHz, highPass: true);

    // Trapezoidal (bilinear) one-pole: unlike the textbook RC recurrence it keeps its response
    // right up to the top of the band, so a high-pass passes highs fully and a low-pass stops them.
    private static float[] OnePole(float[] samples, float startHz, float endHz, bool highPass)
    {
        float state = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float hz = Math.Clamp(Sweep(startHz, endHz, i, samples.Length), 1f, SampleRate * 0.45f);
            float g = MathF.Tan(MathF.PI * hz / SampleRate);
            float x = samples[i];
            float v = (x - state) * g / (1f + g);
            float low = v + state;
            state = low + v;
            samples[i] = highPass ? x - low : low;
        }
        return samples;
    }

    /// <summary>
    /// Resonant band-pass (a two-pole biquad, unity gain at the centre), its centre swept from
    /// <paramref name="startHz"/> to <paramref name="endHz"/>; <paramref name="q"/> sets how narrow. In place.
    /// </summary>
    public static float[] BandPass(float[] samples, float startHz, float? endHz = null, float q = 2f)
    {
        q = MathF.Max(0.1f, q);
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float hz = Math.Clamp(Sweep(startHz, endHz ?? startHz, i, samples.Length), 10f, SampleRate * 0.45f);
            float w = 2f * MathF.PI * hz / SampleRate;
            float alpha = MathF.Sin(w) / (2f * q);
            float a0 = 1f + alpha;
            float b0 = alpha / a0, b2 = -alpha / a0;
            float a1 = -2f * MathF.Cos(w) / a0, a2 = (1f - alpha) / a0;

            float x0 = samples[i];
            float y0 = b0 * x0 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x0;
            y2 = y1; y1 = y0;
            samples[i] = y0;
        }
        return samples;
    }

    /// <summary>Repeats of the sound, each <paramref name="feedback"/> times quieter; the tail is kept.</summary>
    public static float[] Echo(float[] samples, float delaySeconds, float feedback, int repeats)
    {
        int delay = Math.Max(1, Frames(delaySeconds));
        repeats = Math.Max(0, repeats);
        var output = new float[samples.Length + delay * repeats];
        float gain = 1f;
        for (int r = 0; r <= repeats; r++, gain *= feedback)
        {
            int offset = r * delay;
            for (int i = 0; i < samples.Length; i++) output[offset + i] += samples[i] * gain;
        }
        return output;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty) return 0f;
        double sum = 0;
        foreach (float s in samples) sum += (double)s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>. Silence stays silence. In place.</summary>
    public static float[] Normalize(float[] samples, float peak)
    {
        float current = Peak(samples);
        if (current < 1e-9f || !float.IsFinite(current)) return samples;
        float scale = peak / current;
        for (int i = 0; i < samples.Length; i++) samples[i] *= scale;
        return samples;
    }

    /// <summary>
    /// Makes a buffer ready to ship: removes any offset from zero, trims the inaudible tail,
    /// fades the very edges (a cut-off edge clicks), and normalises to <paramref name="peak"/>.
    /// </summary>
    public static float[] Finish(float[] samples, float peak = 0.7f)
    {
        if (samples.Length == 0) return samples;
        // A sub-audible high-pass takes out any offset from zero (a square with a narrow duty has one)
        // without shifting the first sample, which subtracting the mean would turn into a click.
        HighPass(samples, 20f);

        float loudest = Peak(samples);
        int end = samples.Length;
        float floor = loudest * 0.0003f; // about -70 dB under the peak
        while (end > 1 && MathF.Abs(samples[end - 1]) <= floor) end--;
        if (end < samples.Length) Array.Resize(ref samples, end);

        int fadeIn = Math.Min(samples.Length, Frames(0.0005f));
        for (int i = 0; i < fadeIn; i++) samples[i] *= i / (float)fadeIn;
        int fadeOut = Math.Min(samples.Length, Frames(0.004f));
        for (int i = 0; i < fadeOut; i++) samples[samples.Length - 1 - i] *= i / (float)fadeOut;

        return Normalize(samples, peak);
    }

    /// <summary>The clip as a 16-bit mono PCM WAV file (for listening to a clip outside the game).</summary>
    public static byte[] EncodeWav(AudioClip clip)
    {
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        var wav = new byte[44 + dataBytes];
        var span = wav.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float s = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)MathF.Round(s * 32767f));
        }
        return wav;
    }

    private static float Sweep(float start, float end, int i, int n)
    {
        start = MathF.Max(1f, start);
        end = MathF.Max(1f, end);
        if (start == end || n <= 1) return start;
        return start * MathF.Pow(end / start, i / (float)(n - 1));
    }
}
