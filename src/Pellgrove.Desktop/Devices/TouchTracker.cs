using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Desktop.Devices;

/// <summary>
/// Turns the bare list of fingers a window reports each frame (id and position, no phases)
/// into touches with phases: a new id has begun, a known one has moved or rests, and one that is
/// gone has ended (reported once, at its last position).
/// </summary>
public sealed class TouchTracker
{
    private readonly List<Touch> _touches = new();
    private readonly List<Touch> _previous = new();

    /// <summary>The touches of the last <see cref="Update"/>, ordered by finger id.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Feeds the fingers down this frame (positions in pixels, origin bottom left).</summary>
    public IReadOnlyList<Touch> Update(ReadOnlySpan<(int id, Vector2 position)> fingers)
    {
        _previous.Clear();
        foreach (var t in _touches)
            if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) _previous.Add(t);
        _touches.Clear();

        foreach (var (id, pos) in fingers)
        {
            if (Contains(_touches, id)) continue; // a device repeating an id: keep the first
            int prev = IndexOf(_previous, id);
            if (prev < 0)
            {
                _touches.Add(new Touch { FingerId = id, Position = pos, Phase = TouchPhase.Began });
                continue;
            }
            var delta = pos - _previous[prev].Position;
            _touches.Add(new Touch
            {
                FingerId = id,
                Position = pos,
                DeltaPosition = delta,
                Phase = delta.LengthSquared() > 1e-6f ? TouchPhase.Moved : TouchPhase.Stationary,
            });
        }
        foreach (var p in _previous)
            if (!Contains(_touches, p.FingerId))
                _touches.Add(p with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Ended });

        SortById(_touches);
        return _touches;
    }

    /// <summary>Ends every finger as cancelled (the window lost focus mid-touch).</summary>
    public IReadOnlyList<Touch> CancelAll()
    {
        _previous.Clear();
        _previous.AddRange(_touches);
        _touches.Clear();
        foreach (var p in _previous)
            if (p.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                _touches.Add(p with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Canceled });
        return _touches;
    }

    private static bool Contains(List<Touch> list, int id) => IndexOf(list, id) >= 0;

    private static int IndexOf(List<Touch> list, int id)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].FingerId == id) return i;
        return -1;
    }

    private static void SortById(List<Touch> list)
    {
        // insertion sort: a handful of fingers, and no comparer allocation per frame
        for (int i = 1; i < list.Count; i++)
        {
            var t = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].FingerId > t.FingerId) { list[j + 1] = list[j]; j--; }
            list[j + 1] = t;
        }
    }
}
