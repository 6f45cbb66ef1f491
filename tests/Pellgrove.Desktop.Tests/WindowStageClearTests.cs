using Xunit;
using Xunit.Abstractions;

namespace Pellgrove.Desktop.Tests;

/// <summary>Plays the first stage to its clear in a real window and looks at the result popup.</summary>
public sealed class WindowStageClearTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pellgrove-clear-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _out;

    public WindowStageClearTests(ITestOutputHelper output)
    {
        _out = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void A_tilted_ball_clears_stage_one_and_the_result_popup_shows()
    {
        // the first stage is a straight run: after the two-second ready phase, tilt toward the
        // goal and hold it there
        const string script = "2.0 tilt 0 0.4\n";
        var scriptFile = Path.Combine(_dir, "clear.txt");
        File.WriteAllText(scriptFile, script);
        var shot = Path.Combine(_dir, "clear.png");
        var (code, output) = WindowRun.Run(
            ["--mode", "stage", "--stage", "1", "--frames", "480", "--input", scriptFile, "--screenshot", shot, "--size", "720x1280"],
            _dir, TimeSpan.FromSeconds(120));
        _out.WriteLine(output);
        Assert.True(code == 0, $"the host exited with {code}:\n{output}");

        var log = File.ReadAllText(Path.Combine(_dir, "pellgrove.log"));
        Assert.Contains("popup shown: GameOverPopup", log);
        Assert.DoesNotContain("popup shown: ContinuePopup", log);

        // the clear reached the player's record on disk: stage two is unlocked
        var prefs = new Pellgrove.Engine.PreferenceStore(Path.Combine(_dir, "prefs.json"));
        Assert.Contains("\"clearLevel\":2", prefs.GetString("gamestate"));

        var png = WindowPng.Read(shot);
        Assert.Equal((720, 1280), (png.Width, png.Height));
        // the result card covers the middle of the window in its cream colour
        foreach (var (x, y) in new[] { (360, 540), (250, 660), (470, 660) })
        {
            var (r, g, b) = png[x, y];
            Assert.True(r > 215 && g > 195 && b > 160 && r >= b, $"expected the cream card at ({x}, {y}), got {(r, g, b)}");
        }
    }
}
