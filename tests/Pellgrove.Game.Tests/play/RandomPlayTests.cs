/*
 * Plays the game scene headlessly under pseudo-random tilt and asserts that no error line was
 * logged. Each case repeats the run for three seeds, every time on a host of its own. Mode and
 * level are set on the game manager before the scene loads, then 2400 frames are stepped and the
 * log is read.
 */
using Pellgrove.Engine;
using Xunit;
using Xunit.Abstractions;
namespace Pellgrove.Game.Tests;
[Collection("game")]
public sealed class RandomPlayTests(ITestOutputHelper o)
{
    [Theory]
    [InlineData(GameManager.GameMode.Stage, 1)]
    [InlineData(GameManager.GameMode.Stage, 2)]
    [InlineData(GameManager.GameMode.Stage, 3)]
    [InlineData(GameManager.GameMode.Mini, 1)]
    [InlineData(GameManager.GameMode.Challenge, 1)]
    // every hook, routine and notice handler reports its exceptions as errors: a long stretch of
    // random steering, pauses and back keys in every mode must leave none
    public void Random_play_logs_no_error(GameManager.GameMode mode, int stage)
    {
        for (int seed = 1; seed <= 3; seed++)
        {
            using var host = new HeadlessHost(new HeadlessOptions { Seed = seed });
            GameScenes.Register(host.World);
            var gm = host.World.Build(() => GameScenes.EnsureGameManager());
            gm.gameMode = mode; gm.gameLevel = stage;
            host.LoadScene(Def.SCENE_GAME);
            var rng = new System.Random(seed);
            for (int f = 0; f < 60 * 40; f++)
            {
                // A new tilt every 30 frames, with x and y each within 0.6 of zero.
                if (f % 30 == 0) host.Input.NextAcceleration = new System.Numerics.Vector3((float)(rng.NextDouble() - 0.5) * 1.2f, (float)(rng.NextDouble() - 0.5) * 1.2f, -1);
                // Escape goes down on frames 100, 300, 500 and so on, and up one frame later.
                // Frame 300 also calls OnBackKey directly, so both routes meet there.
                if (f % 200 == 100) { host.Input.SetKey(KeyCode.Escape, true); }
                if (f % 200 == 101) { host.Input.SetKey(KeyCode.Escape, false); }
                if (f % 400 == 300) UIManager.Instance.OnBackKey();
                host.Frame();
            }
            var errors = Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).Distinct().ToList();
            foreach (var e in errors) o.WriteLine($"{mode} {stage} seed {seed}: {e}");
            Assert.Empty(errors);
        }
    }
}
