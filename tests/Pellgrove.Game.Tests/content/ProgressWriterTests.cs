using Pellgrove.Maptool.Generate;
using Xunit;

namespace Pellgrove.Game.Tests.Content;

public sealed class ProgressWriterTests
{
    [Fact]
    public void Step_lines_become_one_bar_redrawn_in_place_and_other_lines_go_above_it()
    {
        var sink = new StringWriter();
        var w = new ProgressWriter(sink, width: 4);
        w.WriteLine("[1/4] stage 1: size 0, 1 ball(s)");
        w.WriteLine("playtest stage 2: not cleared (timeout), laid again");
        w.WriteLine("[again 2/4] stage 2: size 0");
        w.Write("[4/4] stage 4: done\n");
        var text = sink.ToString();
        // no step line is printed whole: only bars, each drawn over the last
        Assert.DoesNotContain("size 0", text);
        Assert.Contains("\r\u001b[2K[#...] 1/4 stage 1", text);
        Assert.Contains("\r\u001b[2Kplaytest stage 2: not cleared (timeout), laid again\n[#...] 1/4 stage 1", text);
        Assert.Contains("[##..] 2/4 stage 2", text);
        // the last step ends the bar's line
        Assert.EndsWith("[####] 4/4 stage 4" + Environment.NewLine, text);
    }
}
