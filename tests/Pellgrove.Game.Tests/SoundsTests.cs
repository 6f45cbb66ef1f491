/*
 * Holds the game's sound clips to measurable limits instead of a listener's judgement. The
 * theories run once per GameSound value and check level, edges, brightness, length and repeatable
 * synthesis; the facts check sharing and compare clips with one another. Clips come from
 * GameSounds, level and filter measures from Synth, and pitch centre and energy midpoint from
 * SoundsAnalysis.
 */
using Xunit;
using Pellgrove.Engine;

namespace Pellgrove.Game.Tests;

public sealed class SoundsTests
{
    /// <summary>
    /// Cases come from the enum itself, so a newly added sound is tested without touching this
    /// list.
    /// </summary>
    public static TheoryData<GameSound> AllSounds()
    {
        var data = new TheoryData<GameSound>();
        foreach (var sound in Enum.GetValues<GameSound>()) data.Add(sound);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Every_clip_is_audible_below_clipping_and_starts_and_ends_without_a_click(GameSound sound)
    {
        var clip = GameSounds.Get(sound);
        var samples = clip.Samples;
        Assert.Equal(sound.ToString(), clip.Name);
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        Assert.All(samples, s => Assert.True(float.IsFinite(s)));
        Assert.InRange(Synth.Peak(samples), 0.45f, 0.8f);   // loud enough, with headroom for overlaps
        Assert.True(Synth.Rms(samples) > 0.03f, $"RMS {Synth.Rms(samples)}");
        // A clip that begins or ends away from zero jumps from or to silence, and that step is
        // heard as a click.
        Assert.InRange(MathF.Abs(samples[0]), 0f, 0.01f);
        Assert.InRange(MathF.Abs(samples[^1]), 0f, 0.01f);
        Assert.InRange(samples.Average(), -0.01, 0.01);     // no offset that would thump on start

        // Not shrill: hardly any of the energy lies above 6 kHz, where small speakers turn hiss into pain.
        var highs = Synth.HighPass(Synth.HighPass((float[])samples.Clone(), 6000f), 6000f);
        // Energy goes with the square of amplitude, so the RMS ratio is squared: a ratio of 0.17
        // gives 2.9 % and passes, 0.18 gives 3.2 % and fails. The filter is handed a clone, which
        // keeps it off the shared clip's own array.
        float highShare = MathF.Pow(Synth.Rms(highs) / Synth.Rms(samples), 2);
        Assert.True(highShare < 0.03f, $"{highShare:P1} of the energy above 6 kHz");
    }

    // shortest and longest, in seconds, for what each sound accompanies
    private static readonly Dictionary<GameSound, (float shortest, float longest)> s_lengths = new()
    {
        [GameSound.Click] = (0.02f, 0.1f),              // under rapid menu presses
        [GameSound.TimerTick] = (0.03f, 0.2f),          // one a second, each clearly ended
        [GameSound.CollisionSoft] = (0.05f, 0.25f),     // collisions repeat every 0.1 s at most
        [GameSound.CollisionHard] = (0.05f, 0.3f),
        [GameSound.Button] = (0.05f, 0.4f),
        [GameSound.Bump] = (0.1f, 0.6f),
        [GameSound.Hole] = (0.2f, 1f),
        [GameSound.HoleOut] = (0.2f, 1f),
        [GameSound.Trap] = (0.2f, 1f),
        [GameSound.Star] = (0.2f, 1.2f),
        [GameSound.Gold] = (0.15f, 1f),
        [GameSound.Portal] = (0.2f, 1f),
        [GameSound.Fail] = (0.6f, 2f),
        [GameSound.ChallengeBest] = (0.5f, 2f),
        [GameSound.ClearFanfare] = (1f, 3f),           // the one sound allowed to linger
    };

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Clips_last_as_long_as_their_moment_allows(GameSound sound)
    {
        // A sound missing from the table fails here by name, so a new enum value needs its limits
        // added above.
        Assert.True(s_lengths.TryGetValue(sound, out var limits), $"no length rule for {sound}");
        Assert.InRange(GameSounds.Get(sound).Length, limits.shortest, limits.longest);
    }

    [Fact]
    public void Each_clip_is_built_once_and_shared()
    {
        // The instances are fetched before Preload, so a preload that rebuilt clips already in use
        // would break the reference checks.
        var before = GameSounds.All.Select(GameSounds.Get).ToArray();
        GameSounds.Preload();
        for (int i = 0; i < before.Length; i++) Assert.Same(before[i], GameSounds.Get(GameSounds.All[i]));
        Assert.Same(GameSounds.Get(GameSound.Click), GameSounds.Click);
        Assert.Same(GameSounds.Get(GameSound.ClearFanfare), GameSounds.ClearFanfare);
        Assert.Equal(Enum.GetValues<GameSound>(), GameSounds.All);
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void A_fresh_build_gives_the_same_samples(GameSound sound)
    {
        // Build makes a new clip beside the shared one. Equal samples mean synthesis must be
        // repeatable, so noise in a clip has to come out identical on each build.
        var fresh = GameSounds.Build(sound);
        Assert.NotSame(GameSounds.Get(sound), fresh);
        Assert.Equal(GameSounds.Get(sound).Samples, fresh.Samples);
    }

    [Fact]
    public void No_two_clips_sound_alike()
    {
        // Two clips count as different when their length, their pitch centre or the moment their
        // energy peaks differs by a fifth or more: differences well above what a player would notice.
        var features = GameSounds.All.ToDictionary(s => s, s =>
        {
            var clip = GameSounds.Get(s);
            return (length: (double)clip.Length,
                centroid: SoundsAnalysis.SpectralCentroid(clip.Samples, clip.SampleRate),
                midpoint: SoundsAnalysis.EnergyMidpoint(clip.Samples, clip.SampleRate));
        });
        // Pairs are gathered rather than asserted one at a time, so a failure lists all of them
        // with their measures.
        var alike = new List<string>();
        var sounds = GameSounds.All;
        // The inner index starts one past the outer, so each pair is compared once and no clip
        // with itself.
        for (int i = 0; i < sounds.Count; i++)
        for (int j = i + 1; j < sounds.Count; j++)
        {
            var a = features[sounds[i]];
            var b = features[sounds[j]];
            // One clear difference is enough. Lengths of 0.30 and 0.35 s give 1.17 and count as
            // close, but centroids of 1000 and 1300 Hz give 1.3 and keep the pair apart.
            if (Ratio(a.length, b.length) < 1.2 && Ratio(a.centroid, b.centroid) < 1.2 && Ratio(a.midpoint, b.midpoint) < 1.2)
                alike.Add($"{sounds[i]} {a} ~ {sounds[j]} {b}");
        }
        Assert.Empty(alike);
    }

    [Fact]
    public void A_hard_hit_sounds_brighter_than_a_soft_one()
    {
        double soft = SoundsAnalysis.SpectralCentroid(GameSounds.CollisionSoft.Samples, Synth.SampleRate);
        double hard = SoundsAnalysis.SpectralCentroid(GameSounds.CollisionHard.Samples, Synth.SampleRate);
        Assert.True(hard > soft * 1.3, $"soft {soft:F0} Hz, hard {hard:F0} Hz");
    }

    /// <summary>
    /// Larger over smaller, so the order of arguments does not matter. The floor avoids a division
    /// by zero: one zero measure gives a huge ratio, and two zeros give 0, which counts as alike.
    /// </summary>
    private static double Ratio(double a, double b) => Math.Max(a, b) / Math.Max(1e-9, Math.Min(a, b));
}
