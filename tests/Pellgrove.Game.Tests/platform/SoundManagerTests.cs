/*
 * Plays clips through the static SoundManager on a headless host and reads what was heard from the
 * host's audio log. The third argument of PlaySound puts a sound under one shared time limit,
 * whatever its clip.
 */
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Game.Tests;

[Collection("game")]
public sealed class SoundManagerTests
{
    private static readonly AudioClip Click = new("click", new float[10]);
    private static readonly AudioClip Hit = new("hit", new float[10]);

    [Theory]
    [InlineData(0.05, 1)]
    [InlineData(0.1, 2)]
    [InlineData(0.25, 2)]
    public void Rate_limited_sounds_keep_a_tenth_of_a_second_apart(double gap, int expected)
    {
        // Frames of 0.01 s make the gaps whole numbers of frames: 0.05 s is 5 and 0.1 s is 10,
        // where the second sound is already allowed.
        using var host = new HeadlessHost(new HeadlessOptions { Resources = new MemoryResourceStore(), FrameTime = 0.01f });
        host.RunSeconds(0.5);
        SoundManager.PlaySound(Hit, 1, true);
        host.RunSeconds(gap);
        SoundManager.PlaySound(Hit, 1, true);
        Assert.Equal(expected, host.Audio.Played.Count);
    }

    [Fact]
    public void Unlimited_sounds_neither_wait_nor_hold_back_the_limited_ones()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Resources = new MemoryResourceStore() });
        host.RunSeconds(1);
        // Both clicks play in one frame, and the limited hit after them still plays, so unlimited
        // sounds do not start the limit.
        SoundManager.PlaySound(Click, 1, false);
        SoundManager.PlaySound(Click, 1, false);
        SoundManager.PlaySound(Hit, 0.5f, true);
        SoundManager.PlaySound(Click, 1, true); // shares the limit with the hit just played
        Assert.Equal(["click", "click", "hit"], host.Audio.Played.Select(p => p.clip));
        Assert.Equal(0.5f, host.Audio.Played[2].volume);
    }

    [Fact]
    public void No_clip_plays_nothing_and_makes_no_manager_and_mute_silences_until_unmuted()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Resources = new MemoryResourceStore() });
        SoundManager.PlaySound(null, 1, false);
        Assert.False(SoundManager.Exists);

        SoundManager.SetMute(true);
        // A muted sound is dropped, not queued: after unmuting, the log holds the hit alone.
        SoundManager.PlaySound(Click, 1, false);
        SoundManager.SetMute(false);
        SoundManager.PlaySound(Hit, 1, false);
        Assert.Equal(["hit"], host.Audio.Played.Select(p => p.clip));
        Assert.NotNull(GameObject.Find("SoundManager"));
    }
}
