/*
 * Pins down how RaylibAudioDevice shares voices, mutes, loops, cleans samples and falls silent
 * when no output can be opened. The first test runs against the real output and accepts either
 * outcome; the others pass in a FakeOutput, which records the calls it gets and hands out handles
 * counting from 0. Its sounds keep playing until FinishAll, so a test decides when a voice becomes
 * free. The log is static, so tests that look at it clear it first.
 */
using Pellgrove.Desktop.Audio;
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Desktop.Tests.Audio;

public sealed class RaylibAudioDeviceTests
{
    /// <summary>
    /// Each call makes a new instance, even under the same name. Leaving out the samples gives four
    /// default ones, so an empty clip has to be built through the constructor.
    /// </summary>
    private static AudioClip Clip(string name = "c", params float[] samples) =>
        new(name, samples.Length > 0 ? samples : [0f, 0.5f, -0.5f, 0f]);

    [Fact]
    public void The_real_device_constructs_and_every_call_is_safe_with_or_without_a_sound_card()
    {
        Log.ClearLines();
        using (var device = new RaylibAudioDevice())
        {
            var clip = Clip();
            device.PlayOneShot(clip, 1f);
            device.PlayOneShot(clip, 1f);
            device.PlayLoop(clip, 0.5f);
            device.Muted = true;
            device.PlayOneShot(clip, 1f);
            device.Muted = false;
            device.StopLoop();
            // Whether a device opens depends on the machine, so both outcomes are checked.
            if (device.Available)
            {
                // Three one-shot requests and a loop of the same clip count as one upload; the
                // loop adds none.
                Assert.Equal(1, device.UploadedClips);
            }
            else
            {
                // This is the path on a machine without a sound card (and in CI).
                Assert.Equal(0, device.UploadedClips);
                Assert.Single(Log.Lines, l => l.Message == RaylibAudioDevice.SilentMessage && l.Level == LogLevel.Info);
            }
        }
    }

    [Fact]
    public void Without_a_device_nothing_reaches_the_output_and_one_line_says_so()
    {
        Log.ClearLines();
        var output = new FakeOutput { Opens = false };
        var device = new RaylibAudioDevice(output);
        device.PlayOneShot(Clip(), 1f);
        device.PlayLoop(Clip(), 1f);
        device.StopLoop();
        device.Muted = true;
        device.Dispose();

        Assert.False(device.Available);
        Assert.True(device.Muted); // the option still reads back, so the sound manager's state stays coherent
        // Once opening has failed, not even the mute or Dispose is passed on: there is no
        // SetMasterVolume and no Close.
        Assert.Equal(["Open"], output.Calls);
        Assert.Single(Log.Lines);
        Assert.True(Log.Contains(RaylibAudioDevice.SilentMessage, LogLevel.Info));
    }

    [Fact]
    public void A_missing_native_library_is_treated_as_no_device()
    {
        Log.ClearLines();
        // The exception comes out of Open, as it would when the native library can't be found, and
        // has to be caught inside the device.
        var device = new RaylibAudioDevice(new FakeOutput { OpenThrows = new DllNotFoundException("raylib") });
        Assert.False(device.Available);
        device.PlayOneShot(Clip(), 1f);
        Assert.True(Log.Contains(RaylibAudioDevice.SilentMessage, LogLevel.Info));
    }

    [Fact]
    public void Each_clip_is_uploaded_once_however_often_it_plays()
    {
        var output = new FakeOutput();
        var device = new RaylibAudioDevice(output);
        var click = Clip("click");
        var sameNameOtherSound = Clip("click", 0f, 0.25f, 0f);
        for (int i = 0; i < 5; i++)
        {
            device.PlayOneShot(click, 1f);
            // Ends the sound after each play, so the five clicks need just one voice.
            output.FinishAll();
        }
        device.PlayOneShot(sameNameOtherSound, 1f);

        // Five plays of one clip and one of another give two uploads and six plays.
        Assert.Equal(2, output.Loads.Count); // clips are told apart by identity, not by name
        Assert.Equal(2, device.UploadedClips);
        Assert.Equal(6, output.Plays.Count);
    }

    [Fact]
    public void Overlapping_plays_of_one_clip_sound_on_separate_voices_and_finished_voices_are_reused()
    {
        var output = new FakeOutput();
        var device = new RaylibAudioDevice(output, voicesPerClip: 4);
        var hit = Clip();

        device.PlayOneShot(hit, 1f);
        device.PlayOneShot(hit, 1f);
        device.PlayOneShot(hit, 1f);
        // The first play uses the uploaded sound and the next two an alias each: three handles,
        // two aliases, still under the limit of four voices.
        Assert.Equal(3, output.Plays.Select(p => p.handle).Distinct().Count());
        Assert.Equal(2, output.Aliases);

        output.FinishAll();
        device.PlayOneShot(hit, 1f);
        Assert.Equal(2, output.Aliases);
        // With every voice free again, the fourth play goes back to the first voice and makes no
        // new alias.
        Assert.Equal(output.Plays[0].handle, output.Plays[3].handle);
    }

    [Fact]
    public void When_every_voice_is_busy_the_one_started_longest_ago_is_cut()
    {
        var output = new FakeOutput();
        var device = new RaylibAudioDevice(output, voicesPerClip: 2);
        var hit = Clip();
        // FinishAll is never called, so from the third play on both voices are busy and one has to
        // be cut.
        for (int i = 0; i < 5; i++) device.PlayOneShot(hit, 1f);

        var handles = output.Plays.Select(p => p.handle).ToArray();
        // The expected order is written in terms of the first two handles, so the test doesn't
        // rest on their numbers. Voices take turns because the one just restarted becomes the
        // newest.
        Assert.Equal([handles[0], handles[1], handles[0], handles[1], handles[0]], handles);
        Assert.NotEqual(handles[0], handles[1]);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(2.5f, 1f)]      // a hard impact asks for more than full scale
    [InlineData(0f, null)]
    [InlineData(-1f, null)]
    [InlineData(float.NaN, null)]
    [InlineData(float.PositiveInfinity, null)]
    public void One_shot_volume_is_kept_within_full_scale_and_silent_requests_play_nothing(float asked, float? played)
    {
        // A null expectation means that Play must not be reached. Infinity belongs there too: it
        // is refused, not clamped to 1 like 2.5.
        var output = new FakeOutput();
        new RaylibAudioDevice(output).PlayOneShot(Clip(), asked);
        if (played is null) Assert.Empty(output.Plays);
        else Assert.Equal(played.Value, Assert.Single(output.Plays).volume);
    }

    [Fact]
    public void Mute_silences_everything_until_lifted_without_stopping_the_loop()
    {
        var output = new FakeOutput();
        var device = new RaylibAudioDevice(output);
        var music = Clip("music");
        device.PlayLoop(music, 1f);

        device.Muted = true;
        device.PlayOneShot(Clip(), 1f);
        // A one-shot asked for while muted is dropped and not saved up; the single play found
        // after unmuting is the later request.
        Assert.Empty(output.Plays);
        // The loop is silenced through the master volume, which lets it run on unheard instead of
        // starting over.
        Assert.Equal(0f, output.MasterVolume);
        Assert.DoesNotContain("StopLoop", output.Calls);
        Assert.Same(music, device.Looping);

        device.Muted = false;
        device.PlayOneShot(Clip(), 1f);
        Assert.Single(output.Plays);
        Assert.Equal(1f, output.MasterVolume);
    }

    [Fact]
    public void Asking_for_the_loop_that_plays_keeps_it_going_and_a_new_loop_replaces_it()
    {
        var output = new FakeOutput();
        var device = new RaylibAudioDevice(output);
        var a = Clip("a");
        var b = Clip("b");

        device.PlayLoop(a, 1f);
        device.PlayLoop(a, 0.5f);
        // Asking again for the same clip changes its volume without a restart.
        Assert.Equal(1, output.LoopStarts);
        Assert.Equal(0.5f, output.LoopVolume);

        device.PlayLoop(b, 1f);
        Assert.Equal(2, output.LoopStarts);
        // The old loop is stopped before the new one starts, as the output has a single loop.
        Assert.Equal(["StartLoop", "SetLoopVolume", "StopLoop", "StartLoop"], output.Calls.Where(c => c.Contains("Loop")));
        Assert.Same(b, device.Looping);

        device.StopLoop();
        device.StopLoop();
        Assert.Null(device.Looping);
        // One stop comes from replacing a by b and one from the first StopLoop; the second
        // StopLoop finds nothing playing and isn't passed on.
        Assert.Equal(2, output.Calls.Count(c => c == "StopLoop"));

        device.PlayLoop(b, 1f); // after a stop the same clip starts again
        Assert.Equal(3, output.LoopStarts);
    }

    [Fact]
    public void Bad_samples_are_tamed_on_upload_and_the_clip_itself_is_left_alone()
    {
        var output = new FakeOutput();
        // One good value, then a NaN, one too high, one too low and an infinity. Finite values are
        // clamped to -1..1, the others become 0.
        float[] samples = [0.5f, float.NaN, 3f, -7f, float.NegativeInfinity];
        var clip = new AudioClip("bad", samples);
        var device = new RaylibAudioDevice(output);
        device.PlayOneShot(clip, 1f);
        device.PlayLoop(clip, 1f);

        Assert.Equal([0.5f, 0f, 1f, -1f, 0f], Assert.Single(output.Loads));
        Assert.Equal([0.5f, 0f, 1f, -1f, 0f], output.LoopSamples!);
        // The NaN is still in the clip, so the cleaning was done on a copy.
        Assert.True(float.IsNaN(clip.Samples[1]));
    }

    [Fact]
    public void A_clip_that_cannot_be_uploaded_or_is_empty_is_not_retried_on_every_play()
    {
        var output = new FakeOutput { LoadFails = true };
        var device = new RaylibAudioDevice(output);
        var broken = Clip();
        var empty = new AudioClip("empty", []);
        for (int i = 0; i < 3; i++)
        {
            device.PlayOneShot(broken, 1f);
            device.PlayOneShot(empty, 1f);
        }
        device.PlayLoop(empty, 1f);

        // Six plays lead to one Load: the broken clip is tried once and remembered, the empty one
        // never gets that far.
        Assert.Single(output.Loads);
        Assert.Empty(output.Plays);
        Assert.Equal(0, output.LoopStarts);
        Assert.Equal(0, device.UploadedClips);
    }

    [Fact]
    public void Disposing_releases_every_voice_before_closing_and_leaves_a_silent_device()
    {
        var output = new FakeOutput();
        var device = new RaylibAudioDevice(output);
        var hit = Clip();
        device.PlayOneShot(hit, 1f);
        device.PlayOneShot(hit, 1f);
        // By now the output holds the uploaded sound as handle 0 and its alias as handle 1; the
        // loop takes no handle.
        device.PlayLoop(Clip("music"), 1f);

        device.Dispose();
        // A second Dispose must add no calls, which the single Close at the end of the tail
        // proves.
        device.Dispose();
        device.PlayOneShot(hit, 1f);

        var tail = output.Calls.SkipWhile(c => c != "StopLoop").ToArray();
        // The alias goes before the sound it was made from, because an alias shares that sound's
        // sample data, and the output closes last.
        Assert.Equal(["StopLoop", "Unload 1", "Unload 0", "Close"], tail);
        Assert.Equal(2, output.Plays.Count);
        Assert.False(device.Available);
    }

    /// <summary>Stands in for the sound card: every started sound keeps playing until told to finish.</summary>
    private sealed class FakeOutput : ISoundOutput
    {
        private readonly HashSet<int> _playing = new();
        /// <summary>
        /// Load and Alias draw from the same counter, so a handle names one voice whichever way it
        /// was made.
        /// </summary>
        private int _next;

        public bool Opens { get; init; } = true;
        /// <summary>
        /// Takes precedence over Opens: when set, Open throws and returns nothing.
        /// </summary>
        public Exception? OpenThrows { get; init; }
        public bool LoadFails { get; init; }

        /// <summary>
        /// Calls in order of arrival, by name; only Unload adds its handle. IsPlaying is not
        /// recorded, so device polling doesn't disturb the expected lists.
        /// </summary>
        public List<string> Calls { get; } = new();
        public List<float[]> Loads { get; } = new();
        public List<(int handle, float volume)> Plays { get; } = new();
        public int Aliases { get; private set; }
        public int LoopStarts { get; private set; }
        public float[]? LoopSamples { get; private set; }
        public float LoopVolume { get; private set; }
        public float MasterVolume { get; private set; } = 1f;

        public void FinishAll() => _playing.Clear();

        public bool Open()
        {
            // Noted before the throw, so a failed attempt shows up as well.
            Calls.Add("Open");
            if (OpenThrows is not null) throw OpenThrows;
            return Opens;
        }

        public void Close() => Calls.Add("Close");

        public int Load(float[] samples, int sampleRate)
        {
            Calls.Add("Load");
            // Keeps the array it was handed, not a copy, so tests see exactly what the device
            // sent.
            Loads.Add(samples);
            // A failure gives -1 and uses up no handle.
            return LoadFails ? -1 : _next++;
        }

        public int Alias(int sound)
        {
            Calls.Add("Alias");
            Aliases++;
            return _next++;
        }

        public void Unload(int handle) => Calls.Add($"Unload {handle}");

        public void Play(int handle, float volume)
        {
            Calls.Add("Play");
            Plays.Add((handle, volume));
            // A set, so playing a busy handle again leaves it listed once, as a restarted voice.
            _playing.Add(handle);
        }

        public bool IsPlaying(int handle) => _playing.Contains(handle);

        public bool StartLoop(float[] samples, int sampleRate, float volume)
        {
            Calls.Add("StartLoop");
            LoopStarts++;
            LoopSamples = samples;
            LoopVolume = volume;
            return true;
        }

        public void SetLoopVolume(float volume)
        {
            Calls.Add("SetLoopVolume");
            LoopVolume = volume;
        }

        public void StopLoop() => Calls.Add("StopLoop");

        public void SetMasterVolume(float volume)
        {
            Calls.Add("SetMasterVolume");
            MasterVolume = volume;
        }
    }
}
