using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Every sound effect the game ships.</summary>
public enum GameSound
{
    /// <summary>A user-interface button.</summary>
    Click,
    /// <summary>A trigger button on the board being pressed down.</summary>
    Button,
    /// <summary>A ball touching a wall or the floor gently.</summary>
    CollisionSoft,
    /// <summary>A ball hitting a wall or the floor hard.</summary>
    CollisionHard,
    /// <summary>A ball thrown off a bumper.</summary>
    Bump,
    /// <summary>A ball sinking into its goal.</summary>
    Hole,
    /// <summary>A ball dropping through a rectangular hole.</summary>
    HoleOut,
    /// <summary>A ball lost to a trap hole, laser, thorn or spike.</summary>
    Trap,
    /// <summary>A star picked up, and each star of the result.</summary>
    Star,
    /// <summary>Gold received.</summary>
    Gold,
    /// <summary>One second of the Mini game's last seconds.</summary>
    TimerTick,
    /// <summary>A stage cleared.</summary>
    ClearFanfare,
    /// <summary>A new best Challenge round.</summary>
    ChallengeBest,
    /// <summary>A stage lost.</summary>
    Fail,
    /// <summary>A ball taken by a portal.</summary>
    Portal,
}

/// <summary>
/// The game's sound effects, synthesised from code rather than shipped as files. Each clip is
/// built on first use and kept for the process.
/// Clips are peak-normalised below full scale so that overlapping sounds leave headroom.
/// </summary>
public static class GameSounds
{
    private static readonly GameSound[] s_all = Enum.GetValues<GameSound>();
    private static readonly AudioClip?[] s_built = new AudioClip?[s_all.Length];

    public static IReadOnlyList<GameSound> All => s_all;

    public static AudioClip Click => Get(GameSound.Click);
    public static AudioClip Button => Get(GameSound.Button);
    public static AudioClip CollisionSoft => Get(GameSound.CollisionSoft);
    public static AudioClip CollisionHard => Get(GameSound.CollisionHard);
    public static AudioClip Bump => Get(GameSound.Bump);
    public static AudioClip Hole => Get(GameSound.Hole);
    public static AudioClip HoleOut => Get(GameSound.HoleOut);
    public static AudioClip Trap => Get(GameSound.Trap);
    public static AudioClip Star => Get(GameSound.Star);
    public static AudioClip Gold => Get(GameSound.Gold);
    public static AudioClip TimerTick => Get(GameSound.TimerTick);
    public static AudioClip ClearFanfare => Get(GameSound.ClearFanfare);
    public static AudioClip ChallengeBest => Get(GameSound.ChallengeBest);
    public static AudioClip Fail => Get(GameSound.Fail);
    public static AudioClip Portal => Get(GameSound.Portal);

    /// <summary>The shared clip, built the first time it is asked for.</summary>
    public static AudioClip Get(GameSound sound)
    {
        int index = (int)sound;
        if ((uint)index >= (uint)s_built.Length) throw new ArgumentOutOfRangeException(nameof(sound));
        var clip = Volatile.Read(ref s_built[index]);
        if (clip is not null) return clip;
        // Two threads racing here build the same samples; whichever lands first is kept by both.
        Interlocked.CompareExchange(ref s_built[index], Build(sound), null);
        return s_built[index]!;
    }

    /// <summary>
    /// Builds every clip now. The fanfare takes tens of milliseconds to synthesise, which would
    /// cost a visible frame if it were first built at the moment a stage is cleared; start-up calls this.
    /// </summary>
    public static void Preload()
    {
        foreach (var sound in s_all) Get(sound);
    }

    /// <summary>A fresh copy of the clip, not shared (for tools that export or inspect clips).</summary>
    public static AudioClip Build(GameSound sound)
    {
        var (samples, peak) = sound switch
        {
            GameSound.Click => (MakeClick(), 0.5f),
            GameSound.Button => (MakeButton(), 0.65f),
            GameSound.CollisionSoft => (MakeCollisionSoft(), 0.7f),
            GameSound.CollisionHard => (MakeCollisionHard(), 0.7f),
            GameSound.Bump => (MakeBump(), 0.7f),
            GameSound.Hole => (MakeHole(), 0.7f),
            GameSound.HoleOut => (MakeHoleOut(), 0.65f),
            GameSound.Trap => (MakeTrap(), 0.7f),
            GameSound.Star => (MakeStar(), 0.6f),
            GameSound.Gold => (MakeGold(), 0.6f),
            GameSound.TimerTick => (MakeTimerTick(), 0.55f),
            GameSound.ClearFanfare => (MakeClearFanfare(), 0.7f),
            GameSound.ChallengeBest => (MakeChallengeBest(), 0.65f),
            GameSound.Fail => (MakeFail(), 0.5f),
            GameSound.Portal => (MakePortal(), 0.65f),
            _ => throw new ArgumentOutOfRangeException(nameof(sound)),
        };
        return new AudioClip(sound.ToString(), Synth.Finish(samples, peak), Synth.SampleRate);
    }

    // A light, high tap: short enough to sit under rapid menu presses.
    private static float[] MakeClick() => Synth.Mix(
        new Layer(Synth.Render(new Tone(Waveform.Sine, 0.045f, 2100f) { EndHz = 1500f, Envelope = Envelope.Pluck(0.001f, 0.044f) })),
        new Layer(Synth.LowPass(Synth.HighPass(Synth.Render(new Tone(Waveform.Noise, 0.012f, 1f) { Envelope = Envelope.Pluck(0.0005f, 0.0115f), Seed = 11 }), 2000f), 6000f), 0.35f));

    // Plastic clack then a lower settle, like a switch going home.
    private static float[] MakeButton() => Synth.Mix(
        new Layer(Synth.LowPass(Synth.Render(new Tone(Waveform.Square, 0.05f, 520f) { EndHz = 380f, Envelope = Envelope.Pluck(0.001f, 0.049f) }), 2500f), 0.6f),
        new Layer(Synth.Render(new Tone(Waveform.Sine, 0.12f, 260f) { EndHz = 200f, Envelope = Envelope.Pluck(0.002f, 0.118f) }), 0.9f, 0.06f),
        new Layer(Noise(0.01f, 21, 1500f, 5000f), 0.3f),
        new Layer(Noise(0.01f, 22, 800f, 3000f), 0.25f, 0.06f));

    // A muffled wooden "tok": low, round, quickly gone.
    private static float[] MakeCollisionSoft() => Synth.Mix(
        new Layer(Synth.Render(new Tone(Waveform.Sine, 0.12f, 190f) { EndHz = 140f, Envelope = Envelope.Pluck(0.002f, 0.118f) })),
        new Layer(Synth.Render(new Tone(Waveform.Triangle, 0.06f, 380f) { EndHz = 300f, Envelope = Envelope.Pluck(0.001f, 0.059f) }), 0.3f),
        new Layer(Synth.LowPass(Synth.Render(new Tone(Waveform.Noise, 0.02f, 1f) { Envelope = Envelope.Pluck(0.0005f, 0.0195f), Seed = 31 }), 1200f), 0.5f));

    // A firmer knock with a bright edge, for a ball that slams into a wall.
    private static float[] MakeCollisionHard() => Synth.Mix(
        new Layer(Synth.LowPass(Synth.Render(new Tone(Waveform.Triangle, 0.16f, 300f) { EndHz = 210f, Envelope = Envelope.Pluck(0.001f, 0.159f) }), 3000f)),
        new Layer(Synth.Render(new Tone(Waveform.Sine, 0.1f, 760f) { EndHz = 700f, Envelope = Envelope.Pluck(0.001f, 0.099f) }), 0.4f),
        new Layer(Synth.BandPass(Synth.Render(new Tone(Waveform.Noise, 0.03f, 1f) { Envelope = Envelope.Pluck(0.0005f, 0.0295f), Seed = 41 }), 2500f, null, 1f), 1.2f));

    // A springy "boing" that bends upward with a wobble.
    private static float[] MakeBump() => Synth.Mix(
        new Layer(Synth.Render(new Tone(Waveform.Sine, 0.3f, 160f) { EndHz = 520f, Envelope = Envelope.Pluck(0.003f, 0.297f), VibratoHz = 18f, VibratoSemitones = 1f })),
        new Layer(Synth.LowPass(Synth.Render(new Tone(Waveform.Triangle, 0.3f, 320f) { EndHz = 1040f, Envelope = Envelope.Pluck(0.003f, 0.2f), VibratoHz = 18f, VibratoSemitones = 1f }), 2000f), 0.25f));

    // The ball drops in ("ploop") and a small bell says it counted.
    private static float[] MakeHole() => Synth.Mix(
        new Layer(Synth.Render(new Tone(Waveform.Sine, 0.18f, 720f) { EndHz = 220f, Envelope = Envelope.Pluck(0.002f, 0.178f) })),
        new Layer(Bell(Synth.Note(19), 0.4f), 0.5f, 0.14f));

    // A falling whistle and the thud of landing far below.
    private static float[] MakeHoleOut() => Synth.Mix(
        new Layer(Synth.Render(new Tone(Waveform.Sine, 0.35f, 1200f) { EndHz = 300f, Envelope = new Envelope(0.01f, 0f, 0.8f, 0.1f) }), 0.6f),
        new Layer(Synth.Render(new Tone(Waveform.Sine, 0.16f, 110f) { EndHz = 70f, Envelope = Envelope.Pluck(0.002f, 0.158f) }), 1f, 0.33f),
        new Layer(Noise(0.05f, 51, 150f, 600f), 0.6f, 0.33f));

    // A dull downward slide with a low rumble: clearly bad news, never shrill.
    private static float[] MakeTrap() => Synth.Mix(
        new Layer(Synth.LowPass(Synth.Render(new Tone(Waveform.Triangle, 0.6f, 330f) { EndHz = 110f, Envelope = new Envelope(0.005f, 0.2f, 0.5f, 0.3f) }), 1800f, 500f)),
        new Layer(Synth.LowPass(Synth.Render(new Tone(Waveform.Square, 0.6f, 165f) { EndHz = 55f, Duty = 0.3f, Envelope = new Envelope(0.005f, 0.2f, 0.5f, 0.3f) }), 900f, 300f), 0.35f),
        new Layer(Synth.LowPass(Synth.Render(new Tone(Waveform.Noise, 0.3f, 1f) { Envelope = Envelope.Pluck(0.005f, 0.295f), Seed = 61 }), 400f), 0.5f));

    // Two rising bell notes with a short shimmer of echoes.
    private static float[] MakeStar() => Synth.Echo(Synth.Mix(
        new Layer(Bell(Synth.Note(22), 0.45f)),
        new Layer(Bell(Synth.Note(27), 0.5f), 0.9f, 0.07f)), 0.11f, 0.3f, 2);

    // The classic coin: a quick step up a fourth.
    private static float[] MakeGold() => Synth.Mix(
        new Layer(Synth.LowPass(Synth.Render(new Tone(Waveform.Square, 0.08f, Synth.Note(14)) { Envelope = new Envelope(0.001f, 0.07f, 0.6f, 0.01f) }), 3500f), 0.5f),
        new Layer(Synth.LowPass(Synth.Render(new Tone(Waveform.Square, 0.3f, Synth.Note(19)) { Envelope = Envelope.Pluck(0.001f, 0.299f) }), 3500f), 0.5f, 0.075f),
        new Layer(Synth.Render(new Tone(Waveform.Sine, 0.3f, Synth.Note(31)) { Envelope = Envelope.Pluck(0.001f, 0.2f) }), 0.15f, 0.075f));

    // A woodblock tick: tonal and steady, so a run of them reads as a clock.
    private static float[] MakeTimerTick() => Synth.Mix(
        new Layer(Synth.Render(new Tone(Waveform.Sine, 0.09f, 1046f) { EndHz = 1000f, Envelope = Envelope.Pluck(0.001f, 0.089f) })),
        new Layer(Synth.Render(new Tone(Waveform.Sine, 0.03f, 2637f) { Envelope = Envelope.Pluck(0.001f, 0.029f) }), 0.25f));

    // Up the C major triad, then the full chord held and let ring, with a sparkle on top.
    private static float[] MakeClearFanfare()
    {
        float[] steps = [3, 7, 10];
        var layers = new List<Layer>();
        for (int i = 0; i < steps.Length; i++)
            layers.Add(new Layer(Brass(Synth.Note(steps[i]), 0.16f, Envelope.Pluck(0.008f, 0.15f)), 0.8f, i * 0.12f));
        float[] chord = [3, 7, 10, 15];
        var held = new Envelope(0.01f, 0.3f, 0.6f, 0.6f);
        foreach (float note in chord)
            layers.Add(new Layer(Brass(Synth.Note(note), 1.2f, held, vibrato: 0.08f), 0.45f, 0.36f));
        layers.Add(new Layer(Bell(Synth.Note(27), 0.8f), 0.35f, 0.36f));
        return Synth.Mix([.. layers]);
    }

    // A quick climb of bells, G major up to the octave, the last one left to ring.
    private static float[] MakeChallengeBest()
    {
        float[] steps = [10, 14, 17, 22];
        var layers = new Layer[steps.Length];
        for (int i = 0; i < steps.Length; i++)
            layers[i] = new Layer(Bell(Synth.Note(steps[i]), i == steps.Length - 1 ? 0.7f : 0.3f), 0.8f, i * 0.07f);
        return Synth.Echo(Synth.Mix(layers), 0.14f, 0.25f, 2);
    }

    // The gentle "wah wah wah waah": three falling half steps and a long wobbling last note.
    private static float[] MakeFail()
    {
        float[] steps = [-5, -6, -7];
        var layers = new List<Layer>();
        for (int i = 0; i < steps.Length; i++)
            layers.Add(new Layer(Muted(Synth.Note(steps[i]), 0.24f, 0f), 1f, i * 0.22f));
        layers.Add(new Layer(Muted(Synth.Note(-8), 0.7f, 0.3f), 1f, 0.66f));
        return Synth.Mix([.. layers]);
    }

    // A rising swirl of filtered air with a thin singing tone inside it.
    private static float[] MakePortal() => Synth.Mix(
        new Layer(Synth.LowPass(Synth.BandPass(Synth.Render(new Tone(Waveform.Noise, 0.55f, 1f) { Envelope = new Envelope(0.15f, 0f, 1f, 0.3f), Seed = 71 }), 300f, 2500f, 3f), 5000f)),
        new Layer(Synth.Render(new Tone(Waveform.Sine, 0.55f, 440f) { EndHz = 1320f, VibratoHz = 9f, VibratoSemitones = 0.5f, Envelope = new Envelope(0.1f, 0f, 0.5f, 0.3f) }), 0.12f));

    /// <summary>A struck bell: a sine with two quieter, faster-dying inharmonic partials.</summary>
    private static float[] Bell(float hz, float seconds) => Synth.Mix(
        new Layer(Synth.Render(new Tone(Waveform.Sine, seconds, hz) { Envelope = Envelope.Pluck(0.001f, seconds - 0.001f) })),
        new Layer(Synth.Render(new Tone(Waveform.Sine, seconds * 0.35f, hz * 2.76f) { Envelope = Envelope.Pluck(0.001f, seconds * 0.35f - 0.001f) }), 0.2f),
        new Layer(Synth.Render(new Tone(Waveform.Sine, seconds * 0.15f, hz * 5.4f) { Envelope = Envelope.Pluck(0.001f, seconds * 0.15f - 0.001f) }), 0.07f));

    /// <summary>A soft brass-like voice: a triangle with a low-passed square an octave up.</summary>
    private static float[] Brass(float hz, float seconds, Envelope envelope, float vibrato = 0f) => Synth.Mix(
        new Layer(Synth.Render(new Tone(Waveform.Triangle, seconds, hz) { Envelope = envelope, VibratoHz = 5f, VibratoSemitones = vibrato })),
        new Layer(Synth.LowPass(Synth.Render(new Tone(Waveform.Square, seconds, hz * 2f) { Envelope = envelope, VibratoHz = 5f, VibratoSemitones = vibrato }), 2200f), 0.25f));

    /// <summary>A muted horn note for the losing phrase.</summary>
    private static float[] Muted(float hz, float seconds, float vibrato)
    {
        var envelope = new Envelope(0.03f, 0.08f, 0.8f, 0.08f);
        return Synth.Mix(
            new Layer(Synth.LowPass(Synth.Render(new Tone(Waveform.Square, seconds, hz) { Envelope = envelope, VibratoHz = 5f, VibratoSemitones = vibrato }), 1200f), 0.6f),
            new Layer(Synth.Render(new Tone(Waveform.Triangle, seconds, hz) { Envelope = envelope, VibratoHz = 5f, VibratoSemitones = vibrato })));
    }

    /// <summary>A short burst of noise kept between two corner frequencies.</summary>
    private static float[] Noise(float seconds, uint seed, float lowHz, float highHz) =>
        Synth.LowPass(Synth.HighPass(Synth.Render(new Tone(Waveform.Noise, seconds, 1f) { Envelope = Envelope.Pluck(0.0005f, seconds - 0.0005f), Seed = seed }), lowHz), highHz);
}
