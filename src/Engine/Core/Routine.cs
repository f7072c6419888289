/*
 * Runs iterators in slices spread over the frames of a run. Start steps a new routine at once up
 * to its first wait; Step records on the Routine what it waits for, and the scheduler's passes
 * resume those whose wait is over. A routine holds a stack of iterators, so a yielded iterator
 * runs to its end before the one that yielded it goes on. Stopping only marks a routine and
 * empties its stack; the next pass drops it from the list.
 */
using System.Collections;

namespace Engine;

/// <summary>A running timed routine. Yield it from another routine to wait for its end.</summary>
public sealed class Routine : IWait
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    internal Component Owner { get; }

    internal RoutineWait Wait;
    internal double ResumeAt;
    internal IWait? WaitOn;
    /// <summary>
    /// Frame of the last step. A routine stepped in frame 10 that waits for NextFrame fails the
    /// test 10 &lt; 10 in that frame's pass and resumes in frame 11.
    /// </summary>
    internal int SteppedFrame = -1;

    public bool IsRunning { get; internal set; } = true;

    public bool KeepWaiting => IsRunning;
}

internal enum RoutineWait
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    FixedStep,
    Condition,
}

/// <summary>Steps every running routine at the points of the frame its wait names.</summary>
internal sealed class RoutineScheduler
{
    private readonly EngineRuntime _runtime;
    private readonly List<Routine> _routines = new();

    public RoutineScheduler(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    public int Count => _routines.Count;

    /// <summary>
    /// Returns with the body already run to its first wait. When the owner is inactive or destroyed
    /// the body is not run at all, and the routine returned is already over, so another routine
    /// that yields it is not held up for good.
    /// </summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (!owner.Alive || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.Name}' is inactive or destroyed.");
            routine.IsRunning = false;
            return routine;
        }
        // Listed before the first step, so that a body which calls StopAll for its owner during
        // that step is found.
        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    /// <summary>
    /// Leaves the routine in the list, which lets StopAll and StopAllOn call this while they walk
    /// it.
    /// </summary>
    public static void Stop(Routine routine)
    {
        routine.IsRunning = false;
        routine.Stack.Clear();
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                Stop(r);
            }
        }
    }

    public void StopAllOn(SceneObject obj)
    {
        foreach (var r in _routines)
        {
            if (r.Owner.SceneObjectOrNull == obj)
            {
                Stop(r);
            }
        }
    }

    /// <summary>Resume the routines whose frame-level waits are over (after Update).</summary>
    public void RunFramePhase() => RunWhere(r => r.Wait switch
    {
        RoutineWait.NextFrame => r.SteppedFrame < _runtime.Clock.FrameCount,
        RoutineWait.GameSeconds => _runtime.Clock.GameTime >= r.ResumeAt,
        RoutineWait.RealSeconds => _runtime.Clock.RealTime >= r.ResumeAt,
        RoutineWait.Condition => r.SteppedFrame < _runtime.Clock.FrameCount && !r.WaitOn!.KeepWaiting,
        _ => false,
    });

    public void RunEndOfFrame() => RunWhere(r => r.Wait == RoutineWait.EndOfFrame);

    public void RunAfterFixedStep() => RunWhere(r => r.Wait == RoutineWait.FixedStep);

    private void RunWhere(Func<Routine, bool> due)
    {
        // Routines started while stepping wait for the next pass; the count is taken first.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && due(r))
            {
                Step(r);
            }
        }
        // Removal waits until the loop is over: a step may stop other routines, and taking them
        // out there would shift the indices.
        _routines.RemoveAll(r => !r.IsRunning);
    }

    private void Step(Routine r)
    {
        r.SteppedFrame = _runtime.Clock.FrameCount;
        while (r.IsRunning)
        {
            if (!r.Owner.Alive || !r.Owner.SceneObject.ActiveInHierarchy)
            {
                Stop(r);
                return;
            }
            if (r.Stack.Count == 0)
            {
                r.IsRunning = false;
                return;
            }
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error($"Routine of {r.Owner.GetType().Name} on '{r.Owner.SceneObjectOrNull?.Name}' failed: {ex}");
                Stop(r);
                return;
            }
            // The body may have stopped its own routine during MoveNext. The stack is empty then,
            // and the Pop below would throw.
            if (!r.IsRunning)
            {
                return;
            }
            if (!moved)
            {
                // A finished inner iterator hands back to the outer one in the same call, without
                // costing a frame.
                r.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.Wait = RoutineWait.NextFrame;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    r.Wait = RoutineWait.GameSeconds;
                    // With GameTime 12.0 and a wait of 1.5 seconds this is 13.5; the first frame
                    // pass at or past that time resumes the routine.
                    r.ResumeAt = _runtime.Clock.GameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = RoutineWait.RealSeconds;
                    r.ResumeAt = _runtime.Clock.RealTime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = RoutineWait.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    r.Wait = RoutineWait.FixedStep;
                    return;
                case IWait wait:
                    r.Wait = RoutineWait.Condition;
                    r.WaitOn = wait;
                    return;
                default:
                    // Anything else waits one frame.
                    r.Wait = RoutineWait.NextFrame;
                    return;
            }
        }
    }
}
