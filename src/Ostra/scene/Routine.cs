using System.Collections;

namespace OstraEngine;

/// <summary>
/// A resumable sequence that a <see cref="Behaviour"/> runs from an <see cref="IEnumerator"/>. Its first step runs
/// inside the call that starts it; each yielded value says when the next one runs. Yielding a routine or an
/// enumerator waits for it to end; one that never waits costs no frame, and its failure ends the one waiting on it.
/// An ended routine has its enumerator disposed, so clean-up in <c>finally</c> runs when it is stopped early.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind
    {
        None,
        Frame,
        ScaledSeconds,
        RealSeconds,
        Condition,
        EndOfFrame,
        FixedStep,
        Routine,
    }

    private readonly IEnumerator steps;
    private List<Routine>? waiters;
    private Routine? awaited;
    private Routine? nested;
    private bool advancing;
    private bool stopRequested;

    internal Routine(Behaviour owner, IEnumerator steps)
    {
        Owner = owner;
        this.steps = steps;
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine has run to its end, failed or been stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when a step threw, or a routine it waited on failed.</summary>
    public bool Failed { get; private set; }

    internal WaitKind Waiting { get; private set; }

    internal int WaitFrame;
    internal double Deadline;
    internal WaitCondition? Condition;

    internal void Advance()
    {
        if (IsDone)
            return;
        advancing = true;
        try
        {
            while (!stopRequested)
            {
                bool more;
                try
                {
                    more = steps.MoveNext();
                }
                catch (Exception e)
                {
                    Log.Exception(e, Owner);
                    Finish(failed: true);
                    return;
                }
                if (!more || stopRequested)
                    break;
                if (WaitFor(steps.Current))
                    return;
                if (IsDone)
                    return;
            }
        }
        finally
        {
            advancing = false;
        }
        Finish(failed: false);
    }

    /// <summary>Ends the routine; when it is running its current step, once that step yields.</summary>
    internal void Stop()
    {
        if (IsDone)
            return;
        if (advancing)
        {
            stopRequested = true;
            return;
        }
        Finish(failed: false);
    }

    /// <summary>Ends the routine as failed, as when a step throws: the routines waiting on it end too.</summary>
    internal void Fail()
    {
        if (!IsDone && !advancing)
            Finish(failed: true);
    }

    internal bool IsDue()
    {
        if (Time.FrameCount <= WaitFrame)
            return false;
        return Waiting switch
        {
            WaitKind.ScaledSeconds => Time.HasCome(Time.ScaledTimeExact, Deadline),
            WaitKind.RealSeconds => Time.HasCome(Time.RealNow, Deadline),
            WaitKind.Condition => !Condition!.KeepWaiting,
            _ => true,
        };
    }

    internal void Resume()
    {
        Waiting = WaitKind.None;
        Condition = null;
        Advance();
    }

    /// <summary>Schedules the wait for a yielded value; false when there is nothing to wait for and the next step runs now.</summary>
    private bool WaitFor(object? value)
    {
        switch (value)
        {
            case WaitForSeconds wait:
                Schedule(WaitKind.ScaledSeconds, Time.ScaledTimeExact + wait.Seconds);
                return true;
            case WaitForSecondsRealtime wait:
                Schedule(WaitKind.RealSeconds, Time.RealNow + wait.Seconds);
                return true;
            case WaitForEndOfFrame:
                Waiting = WaitKind.EndOfFrame;
                RoutineScheduler.EndOfFrame.Add(this);
                return true;
            case WaitForFixedStep:
                Waiting = WaitKind.FixedStep;
                RoutineScheduler.FixedStep.Add(this);
                return true;
            case WaitCondition condition:
                Condition = condition;
                Schedule(WaitKind.Condition, 0);
                return true;
            case Routine other:
                return WaitForRoutine(other);
            case IEnumerator inner:
                {
                    var child = new Routine(Owner, inner);
                    Owner.Track(child);
                    nested = child;
                    child.Advance();
                    return WaitForRoutine(child);
                }
            default:
                Schedule(WaitKind.Frame, 0);
                return true;
        }
    }

    private bool WaitForRoutine(Routine other)
    {
        if (other.IsDone)
        {
            if (other.Failed)
                Finish(failed: true);
            return false;
        }
        Waiting = WaitKind.Routine;
        awaited = other;
        (other.waiters ??= []).Add(this);
        return true;
    }

    private void Schedule(WaitKind kind, double deadline)
    {
        Waiting = kind;
        Deadline = deadline;
        WaitFrame = Time.FrameCount;
        RoutineScheduler.PerFrame.Add(this);
    }

    private void Finish(bool failed)
    {
        if (IsDone)
            return;
        IsDone = true;
        Failed = failed;
        Waiting = WaitKind.None;
        Condition = null;
        awaited = null;
        if (nested is { } child)
        {
            nested = null;
            child.Stop();
        }
        try
        {
            (steps as IDisposable)?.Dispose();
        }
        catch (Exception e)
        {
            Log.Exception(e, Owner);
        }
        Owner.Untrack(this);
        WakeWaiters();
    }

    private void WakeWaiters()
    {
        if (waiters is not { } list)
            return;
        waiters = null;
        foreach (var waiter in list)
        {
            if (waiter.IsDone)
                continue;
            waiter.awaited = null;
            if (ReferenceEquals(waiter.nested, this))
                waiter.nested = null;
            if (Failed)
                waiter.Finish(failed: true);
            else
                waiter.Resume();
        }
    }
}
