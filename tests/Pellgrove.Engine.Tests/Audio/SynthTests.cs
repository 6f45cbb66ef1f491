/*
 * Checks the sound synthesizer by measuring what it renders, with no stored reference audio. Most
 * tests render a Tone, pass the samples through a filter, mix or finishing step where needed, and
 * compare pitch, peak, RMS or single samples with values worked out by hand. Pitch comes from
 * RisingCrossings and the strength of one frequency from Magnitude. Tests that measure raw tones
 * use Envelope.Pad(0f, 0f), so that fades do not disturb the figures.
 */
using System.Buffers.Binary;

namespace Pellgrove.Engine.Tests.Audio;

public sealed class SynthTests
{
    /// <summary>
    /// Converts between seconds and samples throughout: sample i sounds at i / Rate seconds.
    /// </summary>
    private const int Rate = Synth.SampleRate;

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Noise)]
    public void The_same_tone_renders_the_same_samples_every_time(Waveform wave)
    {
        // Sweep, vibrato, duty, seed and envelope are all set at once, and the comparison is
        // exact, with no tolerance.
        var tone = new Tone(wave, 0.3f, 300f) { EndHz = 900f, VibratoHz = 7f, VibratoSemitones = 0.5f, Duty = 0.3f, Seed = 5, Envelope = new Envelope(0.01f, 0.1f, 0.5f, 0.1f) };
        Assert.Equal(Synth.Render(tone), Synth.Render(tone));
    }

    [Fact]
    public void Noise_depends_on_its_seed_only_and_stays_in_range()
    {
        var tone = new Tone(Waveform.Noise, 1f, 1f) { Envelope = Envelope.Pad(0f, 0f) };
        var a = Synth.Render(tone with { Seed = 1 });
        var b = Synth.Render(tone with { Seed = 2 });
        Assert.NotEqual(a, b);
        Assert.All(a, s => Assert.InRange(s, -1f, 1f));
        Assert.InRange(a.Average(), -0.02, 0.02);
        Assert.InRange(Synth.Rms(a), 0.55f, 0.60f); // white noise uniform in -1..1 has an RMS of 1/sqrt(3)
    }

    [Theory]
    [InlineData(Waveform.Sine, 220f)]
    [InlineData(Waveform.Sine, 1000f)]
    [InlineData(Waveform.Triangle, 440f)]
    [InlineData(Waveform.Square, 440f)]
    [InlineData(Waveform.Square, 3000f)]
    public void Oscillators_sound_at_the_pitch_asked_for(Waveform wave, float hz)
    {
        // At exactly one second long, the number of upward zero crossings is the frequency in
        // hertz.
        var samples = Synth.Render(new Tone(wave, 1f, hz) { Envelope = Envelope.Pad(0f, 0f) });
        Assert.Equal(Rate, samples.Length);
        // The margin of 2 allows for cycles cut at either end. A wave starting at zero, for one,
        // has no negative sample before its first rise, so that rise is not counted.
        Assert.InRange(RisingCrossings(samples), hz - 2, hz + 2);
        Assert.InRange(Synth.Peak(samples), 0.9f, 1.1f);
    }

    [Fact]
    public void A_sweep_glides_from_its_start_pitch_to_its_end_pitch_without_jumps()
    {
        var samples = Synth.Render(new Tone(Waveform.Sine, 1f, 200f) { EndHz = 800f, Envelope = Envelope.Pad(0f, 0f) });
        // A tenth of a second, so a count times 10 is in hertz. Each crossing weighs 10 Hz, which
        // is why the ranges are wide: 19 to 23 crossings at the start, 72 to 81 at the end.
        int window = Rate / 10;
        Assert.InRange(RisingCrossings(samples.AsSpan(0, window)) * 10f, 190f, 230f);
        Assert.InRange(RisingCrossings(samples.AsSpan(samples.Length - window)) * 10f, 720f, 810f);
        // A phase that restarts when the pitch changes shows up as a sample-to-sample leap.
        float limit = 2f * MathF.PI * 800f / Rate * 1.05f;
        // A full-scale sine at 800 Hz changes by at most 2π * 800 / Rate per sample; the limit
        // adds 5 percent.
        for (int i = 1; i < samples.Length; i++) Assert.True(MathF.Abs(samples[i] - samples[i - 1]) <= limit, $"jump at {i}");
    }

    [Fact]
    public void The_square_is_band_limited_so_high_notes_do_not_fold_back_as_noise()
    {
        // A 3001 Hz square's 13th harmonic (39013 Hz) folds back to 5087 Hz when drawn naively.
        var samples = Synth.Render(new Tone(Waveform.Square, 0.5f, 3001f) { Envelope = Envelope.Pad(0f, 0f) });
        // The probe at 5087 Hz rests on a rate of 44100 (44100 - 39013 = 5087) and must move if
        // the rate does. It is no multiple of 3001, so strength found there is not a true
        // harmonic.
        float fundamental = Magnitude(samples, 3001f);
        float alias = Magnitude(samples, 5087f);
        Assert.True(alias < fundamental * 0.01f, $"alias {alias / fundamental:P2} of the fundamental");
    }

    /// <summary>
    /// Level takes the time and the whole length, because the release is counted back from the end:
    /// length 1 with release 0.2 starts falling at 0.8. Half of a 0.01 attack gives 0.5.
    /// </summary>
    [Theory]
    // attack, decay, sustain, release, length, time, expected level
    [InlineData(0.01f, 0.1f, 0f, 0f, 0.2f, 0f, 0f)]
    [InlineData(0.01f, 0.1f, 0f, 0f, 0.2f, 0.005f, 0.5f)]
    [InlineData(0.01f, 0.1f, 0f, 0f, 0.2f, 0.01f, 1f)]
    [InlineData(0.01f, 0.1f, 0f, 0f, 0.2f, 0.11f, 0f)]      // a pluck has died by the end of its decay
    [InlineData(0.01f, 0.1f, 0.6f, 0.2f, 1f, 0.5f, 0.6f)]   // held at the sustain level
    [InlineData(0.01f, 0.1f, 0.6f, 0.2f, 1f, 0.8f, 0.6f)]   // release starts from the held level
    [InlineData(0.01f, 0.1f, 0.6f, 0.2f, 1f, 1f, 0f)]       // silent once the sound is over
    [InlineData(0.01f, 0.1f, 0.6f, 0.2f, 1f, -0.1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 1f)]              // no attack: full at once, not NaN
    [InlineData(0.1f, 0f, 1f, 1f, 0.2f, 0.1f, 1f)]          // a release longer than the note still lets the attack finish
    public void Envelope_levels(float a, float d, float s, float r, float length, float t, float expected)
    {
        Assert.Equal(expected, new Envelope(a, d, s, r).Level(t, length), 3);
    }

    [Theory]
    [InlineData(0.01f, 0.1f, 0.6f, 0.2f, 1f)]
    [InlineData(0.1f, 0.5f, 0.5f, 0.3f, 0.35f)]   // released while still rising
    [InlineData(0.02f, 0.5f, 0.2f, 0.3f, 0.4f)]   // released in the middle of the decay
    [InlineData(0.001f, 0.05f, 0f, 0f, 0.051f)]
    public void Envelopes_move_smoothly_and_stay_between_silence_and_full(float a, float d, float s, float r, float length)
    {
        var envelope = new Envelope(a, d, s, r);
        int n = Synth.Frames(length);
        float previous = envelope.Level(0f, length);
        // The base slope is a full-range ramp over the shortest stage. A zero release is left out,
        // since dividing by it would make the limit infinite and let any jump pass; for the same
        // reason the rows need an attack and decay above zero.
        float steepest = 1f / (Rate * MathF.Min(a, r > 0 ? MathF.Min(r, d) : d)) * 4.1f; // the curves are at most 4x steeper than a ramp
        for (int i = 1; i < n; i++)
        {
            float level = envelope.Level(i / (float)Rate, length);
            Assert.InRange(level, 0f, 1f);
            Assert.True(MathF.Abs(level - previous) <= steepest, $"jump at {i}: {previous} -> {level}");
            previous = level;
        }
    }

    [Theory]
    // filter, cutoff or centre, tone, at least, at most (output RMS over input RMS)
    [InlineData("low", 500f, 100f, 0.9f, 1.01f)]
    [InlineData("low", 500f, 8000f, 0f, 0.1f)]
    [InlineData("high", 2000f, 200f, 0f, 0.15f)]
    [InlineData("high", 2000f, 10000f, 0.9f, 1.01f)]
    [InlineData("band", 1000f, 1000f, 0.9f, 1.05f)]
    [InlineData("band", 1000f, 100f, 0f, 0.1f)]
    [InlineData("band", 1000f, 8000f, 0f, 0.1f)]
    public void Filters_keep_what_they_pass_and_cut_what_they_stop(string kind, float cutoff, float hz, float atLeast, float atMost)
    {
        var input = Synth.Render(new Tone(Waveform.Sine, 0.5f, hz) { Envelope = Envelope.Pad(0f, 0f) });
        // The filters work in place, so the input is copied to keep an unfiltered signal to
        // compare with.
        var output = (float[])input.Clone();
        _ = kind switch
        {
            "low" => Synth.LowPass(output, cutoff),
            "high" => Synth.HighPass(output, cutoff),
            _ => Synth.BandPass(output, cutoff, null, 2f),
        };
        // Skips the first tenth of a second, where the filter is still settling from silence.
        int settle = Rate / 10;
        float ratio = Synth.Rms(output.AsSpan(settle)) / Synth.Rms(input.AsSpan(settle));
        Assert.InRange(ratio, atLeast, atMost);
    }

    [Fact]
    public void A_swept_low_pass_opens_over_the_sound()
    {
        // The tone at 4000 Hz lies far above the starting cutoff and well below the final one.
        // Passed whole, a sine has an RMS of about 0.707, so 0.6 means nearly all of it is back.
        var samples = Synth.LowPass(Synth.Render(new Tone(Waveform.Sine, 1f, 4000f) { Envelope = Envelope.Pad(0f, 0f) }), 200f, 12000f);
        int window = Rate / 10;
        Assert.True(Synth.Rms(samples.AsSpan(0, window)) < 0.1f);
        Assert.True(Synth.Rms(samples.AsSpan(samples.Length - window)) > 0.6f);
    }

    [Fact]
    public void Mixing_places_each_layer_at_its_time_and_gain_and_lasts_until_the_last_one_ends()
    {
        float[] a = [1f, 1f];
        float[] b = [1f, 1f];
        // Start times are whole frames written in seconds. Frame 1 holds 1 + 0.5 = 1.5, frame 2
        // only the second layer's 0.5, and frame 3 is -1 * 2 = -2, so the sum is not clipped.
        var mix = Synth.Mix(new Layer(a), new Layer(b, 0.5f, 1f / Rate), new Layer([-1f], 2f, 3f / Rate));
        Assert.Equal([1f, 1.5f, 0.5f, -2f], mix);
        Assert.Empty(Synth.Mix());
    }

    [Fact]
    public void Echo_repeats_at_the_delay_each_quieter_and_keeps_the_tail()
    {
        float[] click = [1f, 0.5f];
        // Two repeats, 3 frames apart, put the click at frames 0, 3 and 6 with gains 1, 0.5 and
        // 0.25. The result grows from 2 to 2 + 2 * 3 = 8 samples.
        var echoed = Synth.Echo(click, 3f / Rate, 0.5f, 2);
        Assert.Equal([1f, 0.5f, 0f, 0.5f, 0.25f, 0f, 0.25f, 0.125f], echoed);
    }

    [Theory]
    [InlineData(0.7f)]
    [InlineData(0.25f)]
    public void Normalising_sets_the_peak(float peak)
    {
        // The largest sample by size is the negative one, so the peak must ignore sign while
        // scaling keeps it: for 0.7 the gain is 0.7 / 0.4 = 1.75 and -0.4 becomes -0.7.
        float[] samples = [0.1f, -0.4f, 0.2f];
        Synth.Normalize(samples, peak);
        Assert.Equal(peak, Synth.Peak(samples), 5);
        Assert.Equal(-peak, samples[1], 5);
    }

    [Fact]
    public void Normalising_silence_leaves_silence_rather_than_dividing_by_zero()
    {
        var silence = new float[100];
        Synth.Normalize(silence, 0.7f);
        Assert.All(silence, s => Assert.Equal(0f, s));
        Assert.All(Synth.Finish(new float[100]), s => Assert.Equal(0f, s));
        Assert.Empty(Synth.Finish([]));
    }

    [Fact]
    public void A_finished_clip_starts_and_ends_at_zero_without_an_offset_or_a_silent_tail()
    {
        // A sound with a DC offset, an abrupt cut at the end and a long silent tail.
        var samples = new float[Rate];
        // Only the first quarter second is filled; the zeros after it form the silent tail.
        for (int i = 0; i < Rate / 4; i++) samples[i] = 0.3f + 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / Rate);
        var finished = Synth.Finish(samples, 0.7f);
        Assert.InRange(finished.Length, Rate / 4 - 10, Rate / 4 + Rate / 10);
        Assert.Equal(0f, finished[0], 3);
        Assert.Equal(0f, finished[^1], 3);
        Assert.InRange(Synth.Peak(finished), 0.69f, 0.701f);
        // Had the offset stayed, scaling the 0.8 peak to 0.7 would leave a mean near 0.26, far
        // outside this range. The first tenth of a second is skipped to let the offset removal
        // settle.
        Assert.InRange(finished.Skip(Rate / 10).Average(), -0.05, 0.05);
    }

    [Fact]
    public void A_wav_file_carries_the_clip_as_16_bit_mono_and_tames_bad_samples()
    {
        var clip = new AudioClip("x", [0f, 0.5f, -1f, 2f, float.NaN, -0.25f], 22050);
        var wav = Synth.EncodeWav(clip).AsSpan();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav[..4]));
        // The RIFF size field leaves out its own 4 bytes and the 4-byte tag before it.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav[4..]));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav[8..16]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav[22..]));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav[24..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav[34..]));
        // Six samples of 2 bytes each; the data follows at byte 44.
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(wav[40..]));
        var pcm = new short[6];
        for (int i = 0; i < 6; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(wav[(44 + 2 * i)..]);
        // Full scale is 32767 both ways: 0.5 gives 16383.5, rounded to 16384, and -0.25 gives
        // -8191.75, rounded to -8192. The 2 is clipped and NaN becomes silence.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, 0, -8192 }, pcm);
    }

    /// <summary>
    /// The pitch is 440 * 2^(semitones / 12), so 3 gives 523.25 and an octave down halves it.
    /// </summary>
    [Theory]
    [InlineData(0f, 440f)]
    [InlineData(3f, 523.25f)]
    [InlineData(-12f, 220f)]
    public void Notes_are_equal_tempered_from_a440(float semitones, float hz)
    {
        Assert.InRange(Synth.Note(semitones), hz - 0.01f, hz + 0.01f);
    }

    /// <summary>
    /// Counts one per cycle. Zero belongs to the upper side, so a sample exactly on it is not
    /// counted twice; fewer than two samples give 0.
    /// </summary>
    private static int RisingCrossings(ReadOnlySpan<float> samples)
    {
        int count = 0;
        for (int i = 1; i < samples.Length; i++)
            if (samples[i - 1] < 0f && samples[i] >= 0f) count++;
        return count;
    }

    /// <summary>Goertzel: the strength of one frequency in the signal.</summary>
    private static float Magnitude(float[] samples, float hz)
    {
        double w = 2 * Math.PI * hz / Rate, coeff = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (float x in samples)
        {
            double s0 = x + coeff * s1 - s2;
            // The older value must be moved along before s1 is overwritten.
            s2 = s1;
            s1 = s0;
        }
        // Dividing by the length makes signals of different lengths comparable; a full-scale sine
        // at the probed pitch gives about 0.5. The array must not be empty, or this is 0 / 0.
        return (float)Math.Sqrt(s1 * s1 + s2 * s2 - coeff * s1 * s2) / samples.Length;
    }
}
