using System.Text;
using System.Text.RegularExpressions;

namespace Pellgrove.Maptool.Generate;

/// <summary>
/// The generators report each board as a line "[k/N] …". On a terminal those lines become one
/// progress bar redrawn in place, with every other line (retries, warnings) printed above it;
/// written to a file or a pipe, every line is kept as it is.
/// </summary>
public sealed partial class ProgressWriter : TextWriter
{
    private readonly TextWriter _inner;
    private readonly int _width;
    private readonly StringBuilder _line = new();
    private string? _bar;

    [GeneratedRegex(@"^\[(?:again )?(\d+)/(\d+)\] (.*)$")]
    private static partial Regex Step();

    public ProgressWriter(TextWriter inner, int width = 30)
    {
        _inner = inner;
        _width = width;
    }

    /// <summary>The console's output, as a bar when it is a terminal.</summary>
    public static TextWriter ForConsole() => Console.IsOutputRedirected ? Console.Out : new ProgressWriter(Console.Out);

    public override Encoding Encoding => _inner.Encoding;

    public override void Write(char value)
    {
        if (value == '\n') Flush(_line.ToString());
        else if (value != '\r') _line.Append(value);
    }

    public override void Write(string? value)
    {
        foreach (char c in value ?? "") Write(c);
    }

    public override void WriteLine(string? value)
    {
        Write(value);
        Write('\n');
    }

    /// <summary>The bar for step <paramref name="done"/> of <paramref name="total"/>.</summary>
    public static string Bar(int done, int total, int width, string what)
    {
        int filled = total <= 0 ? width : (int)Math.Round(width * Math.Clamp(done / (double)total, 0, 1));
        return $"[{new string('#', filled)}{new string('.', width - filled)}] {done}/{total} {what}";
    }

    private void Flush(string line)
    {
        _line.Clear();
        var m = Step().Match(line);
        if (m.Success && int.TryParse(m.Groups[1].Value, out int done) && int.TryParse(m.Groups[2].Value, out int total))
        {
            string what = m.Groups[3].Value;
            int colon = what.IndexOf(':');
            _bar = Bar(done, total, _width, colon > 0 ? what[..colon] : what);
            _inner.Write("\r\u001b[2K" + _bar);
            if (done >= total)
            {
                _inner.WriteLine();
                _bar = null;
            }
        }
        else
        {
            // a line of its own goes above the bar, which is drawn again under it
            _inner.Write("\r\u001b[2K");
            _inner.WriteLine(line);
            if (_bar is not null) _inner.Write(_bar);
        }
        _inner.Flush();
    }
}
