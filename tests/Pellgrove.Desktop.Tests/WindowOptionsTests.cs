/*
 * Checks how HostOptions.Parse turns command-line arguments into settings and how
 * FrameStats.MedianAndP99 sums up a list of frame times. The parsing tests cover the defaults, a
 * full set of options and input that must end in a FormatException. Each test builds its own
 * input, so no state is shared and order does not matter.
 */
using Xunit;

namespace Pellgrove.Desktop.Tests;

public class WindowOptionsTests
{
    [Fact]
    public void No_options_start_the_first_scene_in_a_portrait_window_on_the_real_clock()
    {
        var o = HostOptions.Parse([]);
        Assert.Null(o.Scene);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Equal(0, o.Frames);
        Assert.False(o.FixedClock);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var o = HostOptions.Parse(["--scene", "DemoBoard", "--frames", "30", "--screenshot", "out.png",
            "--input", "in.txt", "--size", "720x1280", "--bench-frames", "600", "--assets", "."]);
        Assert.Equal("DemoBoard", o.Scene);
        Assert.Equal(30, o.Frames);
        Assert.Equal("out.png", o.Screenshot);
        Assert.Equal("in.txt", o.InputScript);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.Equal(600, o.BenchFrames);
        // A relative folder comes back as a full path; "." serves because it exists wherever the
        // tests run.
        Assert.Equal(Path.GetFullPath("."), o.Assets);
        Assert.True(o.FixedClock);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--bench-frames", "1e3")]
    [InlineData("--size", "720")]
    [InlineData("--size", "0x0")]
    [InlineData("--size", "720x99999")]
    [InlineData("--size", "-720x1280")]
    [InlineData("--bogus", "1")]
    [InlineData("--assets", "/no/such/folder")]
    public void Bad_values_are_refused_with_a_message(string option, string value)
    {
        var e = Assert.Throws<FormatException>(() => HostOptions.Parse([option, value]));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Theory]
    [InlineData("--scene")]
    [InlineData("--screenshot")]
    public void An_option_without_its_value_is_refused(string option)
    {
        Assert.Throws<FormatException>(() => HostOptions.Parse([option]));
        // A following option is not swallowed as the missing value, so "--scene --frames 3" fails
        // instead of naming a scene "--frames".
        Assert.Throws<FormatException>(() => HostOptions.Parse([option, "--frames", "3"]));
    }

    [Theory]
    [InlineData(new double[] { 5 }, 5, 5)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 2.5, 4)]
    public void Frame_statistics_take_the_median_and_the_nearest_rank_99th_percentile(double[] sample, double median, double p99)
    {
        // Nearest rank is position ceil(0.99 · n) in sorted order: of four values the fourth, 4,
        // while the median averages 2 and 3.
        Assert.Equal((median, p99), FrameStats.MedianAndP99(sample));
    }

    [Fact]
    public void One_slow_frame_in_a_hundred_is_the_99th_percentile()
    {
        var sample = Enumerable.Repeat(10.0, 99).Append(50.0).Reverse().ToArray();
        // For 100 values the rank is 99: a single 50 sits at position 100 and leaves p99 at 10,
        // while two slow frames put 40 there.
        Assert.Equal((10.0, 10.0), FrameStats.MedianAndP99(sample));
        var two = Enumerable.Repeat(10.0, 98).Concat([40.0, 50.0]).ToArray();
        Assert.Equal(40.0, FrameStats.MedianAndP99(two).p99);
    }
}
