/*
 * Lets components run iterators spread over many frames. RoutineScheduler.Start advances a new
 * routine at once to its first yield, and Advance turns the yielded value into a wait stored on
 * the Routine. Run is then called with a moment of the frame, asks Due which routines may
 * continue, and advances those. A null Body marks a routine as finished or stopped, and such
 * entries are swept from the scheduler's list at the end of Run.
 */
using System.Collections;

namespace Pellgrove.Engine;

/// <summary>Yield this to wait a number of seconds of game time (stops while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to wait a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield this to resume right after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Yield this to wait until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running iterator routine owned by a component.</summary>
public sealed class Routine
{
    /// <summary>
    /// Serves both as what a routine waits for and as the moment given to Run. As moments, only
    /// NextFrame, FixedStep and EndOfFrame ever match in Due.
    /// </summary>
    internal enum WaitKind { NextFrame, GameTime, RealTime, EndOfFrame, FixedStep, Nested, Until }

    internal readonly Component Owner;
    internal IEnumerator? Body;
    internal WaitKind Wait;
    /// <summary>
    /// Measured on the game clock for GameTime waits and on the unscaled clock for RealTime waits;
    /// other waits ignore it.
    /// </summary>
    internal double ResumeAt;
    internal long LastFrame = -1;
    internal Routine? Inner;
    internal Func<bool>? Until;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public bool IsRunning => Body is not null;

    public void Stop()
    {
        if (Body is null) return;
        // Clearing Body is what ends the routine. The scheduler's entry stays until Run sweeps it,
        // so stopping a routine during a pass does not alter the scheduler's list.
        Body = null;
        Owner._routines?.Remove(this);
    }
}

/// <summary>Runs the routines of a world at the moments of the frame that their yields ask for.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _all = new();
    private readonly List<Routine> _snapshot = new();

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>
    /// Can include routines that have ended but have not been swept yet.
    /// </summary>
    public int Count => _all.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Warning($"Routine not started: '{owner.Name}' is inactive");
            // The caller still gets a handle, but IsRunning is false, so a routine that yields it
            // is not held up.
            r.Body = null;
            return r;
        }
        (owner._routines ??= new List<Routine>()).Add(r);
        _all.Add(r);
        // The body runs up to its first yield before Start returns, so a short routine may already
        // be finished when the caller receives it.
        Advance(r);
        return r;
    }

    /// <summary>Resumes every routine waiting for the given moment.</summary>
    internal void Run(Routine.WaitKind moment)
    {
        _snapshot.Clear();
        // Advancing a routine can start others and grow _all, so the loop walks a copy; routines
        // started during this pass are not visited by it.
        _snapshot.AddRange(_all);
        long frame = _world.Clock.FrameCount;
        foreach (var r in _snapshot)
        {
            // An earlier routine in the same pass may have stopped this one.
            if (r.Body is null) continue;
            if (!Due(r, moment, frame)) continue;
            Advance(r);
        }
        _all.RemoveAll(static r => r.Body is null);
    }

    private bool Due(Routine r, Routine.WaitKind moment, long frame)
    {
        switch (r.Wait)
        {
            // These two waits skip the once-per-frame test below, so a routine waiting on physics
            // can advance on several steps within one frame.
            case Routine.WaitKind.FixedStep:
                return moment == Routine.WaitKind.FixedStep;
            case Routine.WaitKind.EndOfFrame:
                return moment == Routine.WaitKind.EndOfFrame;
        }
        // Time, nested and condition waits are checked only at the NextFrame moment.
        if (moment != Routine.WaitKind.NextFrame) return false;
        if (r.LastFrame == frame) return false; // a routine advances at most once per frame
        return r.Wait switch
        {
            Routine.WaitKind.NextFrame => true,
            Routine.WaitKind.GameTime => _world.Clock.GameTimeD >= r.ResumeAt,
            Routine.WaitKind.RealTime => _world.Clock.UnscaledTimeD >= r.ResumeAt,
            Routine.WaitKind.Nested => r.Inner is null || !r.Inner.IsRunning,
            Routine.WaitKind.Until => r.Until is null || r.Until(),
            _ => true,
        };
    }

    private void Advance(Routine r)
    {
        // A routine that starts in frame 10 and yields null is refused by Due for the rest of
        // frame 10 and resumes in frame 11.
        r.LastFrame = _world.Clock.FrameCount;
        bool more;
        try
        {
            more = r.Body!.MoveNext();
        }
        catch (Exception e)
        {
            // An exception ends this routine alone; it is logged, and the rest of the pass goes
            // on.
            Log.Error($"Routine of '{r.Owner.Name}' failed: {e}");
            more = false;
        }
        if (r.Body is null) return; // stopped from inside
        if (!more)
        {
            r.Stop();
            return;
        }
        object? y = r.Body.Current;
        // Drops the previous wait's routine and condition so they are not kept referenced.
        r.Inner = null;
        r.Until = null;
        switch (y)
        {
            case null:
                r.Wait = Routine.WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                r.Wait = Routine.WaitKind.GameTime;
                // At game time 10 a wait of 2.5 gives 12.5, and the routine resumes at the first
                // NextFrame check at or after that time.
                r.ResumeAt = _world.Clock.GameTimeD + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Wait = Routine.WaitKind.RealTime;
                r.ResumeAt = _world.Clock.UnscaledTimeD + w.Seconds;
                break;
            case WaitForEndOfFrame:
                r.Wait = Routine.WaitKind.EndOfFrame;
                break;
            case WaitForFixedUpdate:
                r.Wait = Routine.WaitKind.FixedStep;
                break;
            case WaitUntil u:
                r.Wait = Routine.WaitKind.Until;
                r.Until = u.Condition;
                break;
            // Waits for a routine started elsewhere; it counts as over when it finishes, fails or
            // is stopped.
            case Routine inner:
                r.Wait = Routine.WaitKind.Nested;
                r.Inner = inner;
                break;
            case IEnumerator nested:
                r.Wait = Routine.WaitKind.Nested;
                // Start runs the nested body to its first yield straight away. Even if that
                // finishes it, or the owner is inactive and Inner stays null, the outer routine
                // resumes no earlier than the next frame.
                r.Inner = r.Owner.IsActiveAndEnabled || r.Owner.GameObject.ActiveInHierarchy ? Start(r.Owner, nested) : null;
                break;
            // Any other yielded value, such as a number, waits one frame just as null does.
            default:
                r.Wait = Routine.WaitKind.NextFrame;
                break;
        }
    }

    internal void StopAllOf(Component c) => c.StopAllCoroutines();

    internal void Clear()
    {
        // Clearing each Body makes handles still held elsewhere report not running, and makes a
        // pass in progress skip them.
        foreach (var r in _all) r.Body = null;
        _all.Clear();
    }
}
