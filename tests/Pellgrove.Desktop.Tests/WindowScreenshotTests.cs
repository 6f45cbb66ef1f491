/*
 * Runs the desktop host as a separate process in a real or virtual window and compares its
 * screenshots with positions worked out by a headless run of the same scene. The two attributes
 * skip window tests where WindowRun finds no way to open a window. WindowRun starts the host and
 * returns its exit code and output; the tests then read the PNG and look for the expected colours
 * at the projected points. Both runs must use the same size, frame count and input script, or the
 * positions no longer match.
 */
using System.Diagnostics;
using System.Numerics;
using Pellgrove.Desktop.Demo;
using Pellgrove.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Pellgrove.Desktop.Tests;

/// <summary>Runs only where a window can be opened: a display, or xvfb-run to make one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        // Leaving Skip unset lets the test run; a text in it makes xUnit report the test as
        // skipped with that reason.
        if (WindowRun.CanOpenWindow(out var why)) return;
        Skip = why;
    }
}

/// <summary>A theory that runs only where a window can be opened.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowRun.CanOpenWindow(out var why)) return;
        Skip = why;
    }
}

/// <summary>Starts the built desktop host in a real window and collects what it drew.</summary>
internal static class WindowRun
{
    public static bool CanOpenWindow(out string why)
    {
        why = "";
        // A set DISPLAY is taken as enough and is not tried out; RunOnce makes the same choice, so
        // the two conditions must stay in step.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (FindOnPath("xvfb-run") is not null) return true;
        why = "no DISPLAY and no xvfb-run: install xvfb (apt-get install xvfb xauth libgl1-mesa-dri) to run window tests";
        return false;
    }

    /// <summary>
    /// Returns the first match in PATH order, or null. The colon separator is the Unix one.
    /// </summary>
    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>How to start the host: the apphost beside the tests, else "dotnet Pellgrove.dll".</summary>
    private static (string file, List<string> args) HostCommand()
    {
        var dir = AppContext.BaseDirectory;
        var apphost = Path.Combine(dir, "Pellgrove");
        // Both branches return a new list, because RunOnce appends the host's arguments to it.
        if (File.Exists(apphost)) return (apphost, new List<string>());
        var dll = Path.Combine(dir, "Pellgrove.dll");
        // dotnet needs the runtimeconfig beside the dll to start it, so both files must be there.
        if (File.Exists(dll) && File.Exists(Path.Combine(dir, "Pellgrove.runtimeconfig.json")))
            return ("dotnet", new List<string> { dll });
        throw new FileNotFoundException($"the desktop host is not built beside the tests in {dir}");
    }

    /// <summary>
    /// Returns the exit code with all output and leaves judging them to the caller. The timeout
    /// holds for each attempt, and a TimeoutException leaves at once without another try.
    /// </summary>
    public static (int exitCode, string output) Run(IEnumerable<string> hostArgs, string dataDir, TimeSpan timeout)
    {
        // Copied to a list so that every attempt passes the same arguments, even if the sequence
        // could be walked only once.
        var args = hostArgs.ToList();
        for (int attempt = 1; ; attempt++)
        {
            var result = RunOnce(args, dataDir, timeout);
            // two test runs starting virtual displays at the same moment can pick the same one;
            // that is the display's failure, not the host's: try again on a fresh one
            bool displayFailed = result.exitCode != 0 &&
                (result.output.Contains("Xvfb failed to start") || result.output.Contains("server already running"));
            // Any result that is not a display failure is returned as it is, including a failing
            // exit code; the third attempt is returned either way.
            if (!displayFailed || attempt == 3) return result;
        }
    }

    private static (int exitCode, string output) RunOnce(IEnumerable<string> hostArgs, string dataDir, TimeSpan timeout)
    {
        var (file, args) = HostCommand();
        args.AddRange(hostArgs);
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            psi.FileName = "xvfb-run";
            // -a lets xvfb-run look for a free display number and -s hands the screen setting to
            // the server. The command to run must come after these options, followed by its own
            // arguments.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", file }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = file;
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Points the host's data folder, where its log file is expected, at the test's own
        // directory.
        psi.Environment["PELLGROVE_DATA_DIR"] = dataDir;

        using var p = Process.Start(psi)!;
        // Both pipes are drained while the host runs. Reading them only after the wait could hang:
        // a full pipe blocks the host, which then never exits.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // The host may be a child of xvfb-run, so killing only the started process could leave
            // the host and the virtual display running.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the host did not finish within {timeout.TotalSeconds} s");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

/// <summary>
/// xUnit builds a new instance for each test case, so each one has its own temporary folder and may
/// change W and H without touching the others.
/// </summary>
public sealed class WindowScreenshotTests : IDisposable
{
    private const int Frames = 30;
    /// <summary>
    /// The size asked of the host and of the headless run. The theory overwrites it before either
    /// is started, and AssertBallAt uses H to flip rows.
    /// </summary>
    private int W = 720, H = 1280;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pellgrove-window-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _out;

    public WindowScreenshotTests(ITestOutputHelper output)
    {
        _out = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        // Cleaning up is best effort: a file still in use must not turn a passing test into a
        // failing one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Where the demo's objects stand after the same frames, run headless on the same clock.</summary>
    private Dictionary<string, (Vector3 screen, float radiusPx)> ExpectedScreenPoints(string? script = null)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = W, ScreenHeight = H });
        // The scene must be registered before it can be loaded by name, and the script set before
        // the frames run, so that input for frame 1 takes effect.
        DemoBoard.Register(host.World);
        host.LoadScene(DemoBoard.SceneName);
        if (script is not null) host.Script = InputScript.Parse(script);
        host.Frames(Frames);
        var cam = Camera.Main!;
        var result = new Dictionary<string, (Vector3, float)>();
        foreach (var (name, _, _) in DemoBoard.Balls)
        {
            var p = GameObject.Find(name)!.Transform.Position;
            var s = cam.WorldToScreenPoint(p);
            // A point one ball radius along the camera's right axis projects onto the rim of the
            // disc, so its pixel distance from the centre is the radius on screen.
            var edge = cam.WorldToScreenPoint(p + cam.Transform.Right * DemoBoard.BallRadius);
            result[name] = (s, Vector2.Distance(new(s.X, s.Y), new(edge.X, edge.Y)));
        }
        // The goal is checked at a single pixel, so its radius is left at 0.
        result["Goal"] = (cam.WorldToScreenPoint(DemoBoard.GoalPosition), 0);
        return result;
    }

    [WindowTheory]
    [InlineData(720, 1280)]
    [InlineData(1000, 700)] // a landscape window: the aspect must follow the window
    public void The_demo_board_is_drawn_where_the_camera_says(int width, int height)
    {
        (W, H) = (width, height);
        var shot = Path.Combine(_dir, "out.png");
        var (code, output) = WindowRun.Run(
            ["--scene", DemoBoard.SceneName, "--frames", Frames.ToString(), "--screenshot", shot, "--size", $"{W}x{H}"],
            _dir, TimeSpan.FromSeconds(90));
        _out.WriteLine(output);
        Assert.True(code == 0, $"the host exited with {code}:\n{output}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        Assert.True(File.Exists(Path.Combine(_dir, "pellgrove.log")), "the log file goes to the data folder");

        var png = WindowPng.Read(shot);
        // A picture of another size would make every projected position below meaningless.
        Assert.Equal((W, H), (png.Width, png.Height));
        AssertNotBlank(png);

        // The colour tests compare channels with each other as well as with a floor, so shading is
        // tolerated but grey is not: (150, 60, 50) counts as red, (150, 140, 130) does not.
        var expected = ExpectedScreenPoints();
        // each ball's coloured disc is centred on the pixel the camera gives for the ball's centre
        AssertBallAt(png, expected["Ball Red"], c => c.r > 120 && c.r > c.g * 2 && c.r > c.b * 2, "red");
        AssertBallAt(png, expected["Ball Blue"], c => c.b > 120 && c.b > c.r * 1.8 && c.b > c.g * 1.3, "blue");
        AssertBallAt(png, expected["Ball Green"], c => c.g > 100 && c.g > c.r * 1.6 && c.g > c.b * 1.5, "green");

        // the goal is a dark well, not board
        var goal = expected["Goal"].screen;
        // Screen y counts up from the bottom and rows count down from the top, so y = 0 falls on
        // row H − 1.
        var (r, g, b) = png[(int)goal.X, H - 1 - (int)goal.Y];
        Assert.True(r + g + b < 200, $"the goal well should be dark, got {(r, g, b)}");
    }

    [WindowFact]
    public void A_scripted_tilt_rolls_the_balls_in_the_window_as_it_does_headless()
    {
        const string script = "# lean the board to the right from the first frame\nf1 tilt 0.6 0 -0.8\n";
        var scriptFile = Path.Combine(_dir, "tilt.txt");
        // The same text goes to the host as a file and to the headless run as a string, so both
        // get identical input.
        File.WriteAllText(scriptFile, script);
        var shot = Path.Combine(_dir, "tilt.png");
        var (code, output) = WindowRun.Run(
            ["--scene", DemoBoard.SceneName, "--frames", Frames.ToString(), "--screenshot", shot, "--size", $"{W}x{H}", "--input", scriptFile],
            _dir, TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"the host exited with {code}:\n{output}");

        // The run without a script is the baseline. Without a clear shift between the two, a
        // window that ignored the input file would pass as well.
        var still = ExpectedScreenPoints();
        var rolled = ExpectedScreenPoints(script);
        // the tilt moved the ball well to the right, and the window shows it where the headless run put it
        Assert.True(rolled["Ball Red"].screen.X - still["Ball Red"].screen.X > 20, "the tilt should roll the ball right");
        var png = WindowPng.Read(shot);
        AssertBallAt(png, rolled["Ball Red"], c => c.r > 120 && c.r > c.g * 2 && c.r > c.b * 2, "rolled red");
    }

    [WindowFact]
    public void Copies_of_a_piece_drawn_together_each_land_in_their_place()
    {
        // the crowded board draws its posts as one instanced draw: every post must still be where it stands
        var shot = Path.Combine(_dir, "busy.png");
        var (code, output) = WindowRun.Run(
            ["--scene", DemoBoard.BusySceneName, "--frames", "3", "--screenshot", shot, "--size", $"{W}x{H}"],
            _dir, TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"the host exited with {code}:\n{output}");

        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = W, ScreenHeight = H });
        DemoBoard.Register(host.World);
        host.LoadScene(DemoBoard.BusySceneName);
        // Must equal the --frames value given to the host above, so that both boards are in the
        // same state.
        host.Frames(3);
        var cam = Camera.Main!;
        var posts = host.World.AllObjects(false).Where(o => o.Name.StartsWith("Post ", StringComparison.Ordinal)).ToList();
        Assert.True(posts.Count > 10);

        var png = WindowPng.Read(shot);
        int seen = 0;
        foreach (var post in posts)
        {
            // Aims 0.2 above the post's position, at its top, which is expected to look light and
            // nearly neutral.
            var top = cam.WorldToScreenPoint(post.Transform.Position + new Vector3(0, 0.2f, 0));
            var (r, g, b) = png[(int)top.X, H - 1 - (int)top.Y];
            if (r > 150 && g > 150 && b > 140 && Math.Abs(r - b) < 60) seen++;
        }
        // Up to a tenth of the posts may miss, rounded in integers: of 20 posts, 18 must show.
        Assert.True(seen >= posts.Count * 9 / 10, $"only {seen} of {posts.Count} post tops show where the camera puts them");
    }

    [Theory]
    [InlineData("--size", "12x12")]
    [InlineData("--scene", "NoSuchScene")]
    public void Bad_requests_fail_with_a_usage_code_before_any_window_opens(string option, string value)
    {
        // Without a display this returns early and counts as passed, since a plain Theory has no
        // skip reason.
        if (!WindowRun.CanOpenWindow(out _)) return; // the host is started the same way as the window tests
        var (code, output) = WindowRun.Run([option, value], _dir, TimeSpan.FromSeconds(60));
        Assert.Equal(2, code);
        // The message must repeat the refused value, so the user can see which argument was wrong.
        Assert.Contains(value, output);
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        // a directory where the file should be: the write must fail and say so
        var blocked = Path.Combine(_dir, "blocked.png");
        Directory.CreateDirectory(blocked);
        var (code, output) = WindowRun.Run(
            ["--scene", DemoBoard.SceneName, "--frames", "2", "--screenshot", blocked, "--size", "240x320"],
            _dir, TimeSpan.FromSeconds(60));
        // A failure while running gives 1, distinct from the 2 for a bad request.
        Assert.Equal(1, code);
        Assert.Contains("screenshot failed", output);
    }

    /// <summary>
    /// Guards against an empty or single-coloured picture in two ways: more than 2000 distinct
    /// colours, and a mean channel value that is neither nearly black nor nearly white. Alpha is
    /// ignored.
    /// </summary>
    private void AssertNotBlank(WindowPng png)
    {
        var colors = new HashSet<int>();
        long sum = 0;
        for (int i = 0; i < png.Rgba.Length; i += 4)
        {
            colors.Add(png.Rgba[i] << 16 | png.Rgba[i + 1] << 8 | png.Rgba[i + 2]);
            sum += png.Rgba[i] + png.Rgba[i + 1] + png.Rgba[i + 2];
        }
        Assert.True(colors.Count > 2000, $"only {colors.Count} colours: the picture is close to blank");
        double mean = sum / (png.Width * png.Height * 3.0);
        Assert.InRange(mean, 30, 230);
    }

    /// <summary>
    /// Finds the centroid of the pixels that isBall accepts near the expected point and requires it
    /// to lie within 3.5 pixels of that point on both axes.
    /// </summary>
    private void AssertBallAt(WindowPng png, (Vector3 screen, float radiusPx) expected, Func<(byte r, byte g, byte b), bool> isBall, string what)
    {
        var (s, radius) = expected;
        // Checks the expectation itself first: a tiny or huge radius would make the search area
        // and the pixel count below useless.
        Assert.InRange(radius, 8f, 80f);
        // screen points count from the bottom left, image rows from the top
        float cx = s.X, cy = H - s.Y;
        // The search square reaches past the rim, so a displaced disc is still found and reported
        // with its real centre.
        int reach = (int)(radius * 1.6f);
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = (int)cy - reach; y <= (int)cy + reach; y++)
        for (int x = (int)cx - reach; x <= (int)cx + reach; x++)
        {
            if (x < 0 || y < 0 || x >= png.Width || y >= png.Height) continue;
            if (!isBall(png[x, y])) continue;
            // Pixel centres lie at half coordinates, matching the continuous cx and cy; without
            // the 0.5 the centroid would be half a pixel too low on both axes.
            sx += x + 0.5; sy += y + 0.5; n++;
        }
        // Written before the checks so that a failure has its numbers; Max keeps the division
        // defined when nothing was found.
        _out.WriteLine($"{what}: expected ({cx:F1}, {cy:F1}) r {radius:F1}, found {n} px around ({sx / Math.Max(1, n):F1}, {sy / Math.Max(1, n):F1})");
        // A full disc covers about 3.14 · r² pixels, so roughly half must match: at r = 20 more
        // than 600 of some 1257. This also ensures n is above zero for the divisions below.
        Assert.True(n > radius * radius * 1.5, $"the {what} ball is missing near ({cx:F0}, {cy:F0}): {n} pixels of its colour");
        Assert.True(isBall(png[(int)cx, (int)cy]), $"the pixel at the {what} ball's projected centre is {png[(int)cx, (int)cy]}");
        // the highlight eats a little of the disc on the lit side, so allow a few pixels
        Assert.InRange(sx / n, cx - 3.5, cx + 3.5);
        Assert.InRange(sy / n, cy - 3.5, cy + 3.5);
    }
}
