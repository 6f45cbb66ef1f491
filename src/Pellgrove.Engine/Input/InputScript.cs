using System.Globalization;
using System.Numerics;

namespace Pellgrove.Engine;

/// <summary>
/// A script of input events, one per line: "TIME COMMAND ARGS". TIME is seconds of real time
/// since start ("1.5") or a frame number ("f90"). Commands (pixels, origin bottom left):
/// <code>
/// tilt X Y [Z]                      accelerometer in g
/// mouse down|up BUTTON X Y          a mouse button at a position
/// mouse move X Y
/// touch began|moved|ended|canceled ID X Y
/// key down|up NAME                  a KeyCode name, e.g. Escape, LeftArrow, A
/// size W H                          the screen size
/// </code>
/// Blank lines and lines starting with "#" are skipped.
/// </summary>
public sealed class InputScript
{
    private readonly List<Event> _events;
    private int _next;
    private readonly Dictionary<int, Touch> _touches = new();
    private readonly List<int> _ended = new();

    private InputScript(List<Event> events) => _events = events;

    public int Count => _events.Count;

    public bool Finished => _next >= _events.Count;

    private readonly record struct Event(bool ByFrame, double When, int Line, string[] Words);

    public static InputScript Parse(string text)
    {
        var list = new List<Event>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length < 2) throw new FormatException($"input script line {i + 1}: expected TIME COMMAND");
            bool byFrame = words[0].StartsWith('f');
            var num = byFrame ? words[0][1..] : words[0];
            if (!double.TryParse(num, NumberStyles.Float, CultureInfo.InvariantCulture, out var when))
                throw new FormatException($"input script line {i + 1}: bad time '{words[0]}'");
            var ev = new Event(byFrame, when, i + 1, words[1..]);
            Validate(ev);
            list.Add(ev);
        }
        // stable: events at the same moment keep their file order
        return new InputScript(list.Select((e, idx) => (e, idx)).OrderBy(p => p.e.ByFrame ? 0 : 1)
            .ThenBy(p => p.e.When).ThenBy(p => p.idx).Select(p => p.e).ToList());
    }

    private static void Validate(Event e)
    {
        var w = e.Words;
        bool ok = w[0] switch
        {
            "tilt" => w.Length is 3 or 4,
            "mouse" => (w.Length == 5 && w[1] is "down" or "up") || (w.Length == 4 && w[1] == "move"),
            "touch" => w.Length == 5 && w[1] is "began" or "moved" or "ended" or "canceled",
            "key" => w.Length == 3 && w[1] is "down" or "up" && Enum.TryParse<KeyCode>(w[2], true, out _),
            "size" => w.Length == 3,
            _ => false,
        };
        if (!ok) throw new FormatException($"input script line {e.Line}: cannot read '{string.Join(' ', w)}'");
    }

    /// <summary>Feeds every event that is due into the next frame's input.</summary>
    public void Apply(InputState input, long frame, double seconds)
    {
        // fingers that ended last frame are gone; held ones rest unless moved again
        foreach (var id in _ended) _touches.Remove(id);
        _ended.Clear();
        foreach (var id in _touches.Keys.ToList())
        {
            var t = _touches[id];
            t.Phase = TouchPhase.Stationary;
            t.DeltaPosition = Vector2.Zero;
            _touches[id] = t;
        }

        bool touched = false;
        while (_next < _events.Count)
        {
            var e = _events[_next];
            bool due = e.ByFrame ? e.When <= frame : e.When <= seconds + 1e-9;
            if (!due) break;
            _next++;
            touched |= ApplyOne(input, e.Words);
        }
        if (touched || _touches.Count > 0 || _ended.Count > 0)
            input.SetTouches(_touches.Values.OrderBy(t => t.FingerId));
        else input.ClearTouches();
    }

    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    private bool ApplyOne(InputState input, string[] w)
    {
        switch (w[0])
        {
            case "tilt":
                input.NextAcceleration = new Vector3(F(w[1]), F(w[2]), w.Length > 3 ? F(w[3]) : -1f);
                return false;
            case "mouse":
                if (w[1] == "move")
                {
                    input.NextMousePosition = new Vector2(F(w[2]), F(w[3]));
                    return false;
                }
                input.NextMousePosition = new Vector2(F(w[3]), F(w[4]));
                input.SetMouseButton(int.Parse(w[2], CultureInfo.InvariantCulture), w[1] == "down");
                return false;
            case "key":
                input.SetKey(Enum.Parse<KeyCode>(w[2], true), w[1] == "down");
                return false;
            case "size":
                input.NextScreenWidth = int.Parse(w[1], CultureInfo.InvariantCulture);
                input.NextScreenHeight = int.Parse(w[2], CultureInfo.InvariantCulture);
                return false;
            case "touch":
            {
                int id = int.Parse(w[2], CultureInfo.InvariantCulture);
                var pos = new Vector2(F(w[3]), F(w[4]));
                var phase = w[1] switch
                {
                    "began" => TouchPhase.Began,
                    "moved" => TouchPhase.Moved,
                    "ended" => TouchPhase.Ended,
                    _ => TouchPhase.Canceled,
                };
                var prev = _touches.TryGetValue(id, out var p) ? p.Position : pos;
                _touches[id] = new Touch { FingerId = id, Position = pos, DeltaPosition = pos - prev, Phase = phase };
                if (phase is TouchPhase.Ended or TouchPhase.Canceled) _ended.Add(id);
                return true;
            }
        }
        return false;
    }
}
