namespace OstraEngine;

/// <summary>
/// The routines waiting for the frame's routine phase, for the end of the frame and for the next fixed step.
/// A queue is swapped with its empty twin before it is run, so routines that wait again join the next round, and
/// nothing is allocated once the lists have grown.
/// </summary>
internal static class RoutineScheduler
{
    public static RoutineQueue PerFrame { get; } = new();

    public static RoutineQueue EndOfFrame { get; } = new();

    public static RoutineQueue FixedStep { get; } = new();

    /// <summary>Resumes the routines whose wait is over; the others keep waiting, in order.</summary>
    public static void RunPerFrame()
    {
        var running = PerFrame.TakeAll();
        foreach (var routine in running)
        {
            if (routine.IsDone || routine.Waiting is Routine.WaitKind.None)
                continue;
            bool due;
            try
            {
                due = routine.IsDue();
            }
            catch (Exception e)
            {
                Log.Exception(e, routine.Owner);
                routine.Fail();
                continue;
            }
            if (due)
                routine.Resume();
            else
                PerFrame.Add(routine);
        }
        running.Clear();
    }

    public static void RunEndOfFrame() => ResumeAll(EndOfFrame, Routine.WaitKind.EndOfFrame);

    public static void RunFixedStep() => ResumeAll(FixedStep, Routine.WaitKind.FixedStep);

    private static void ResumeAll(RoutineQueue queue, Routine.WaitKind kind)
    {
        var running = queue.TakeAll();
        foreach (var routine in running)
        {
            if (!routine.IsDone && routine.Waiting == kind)
                routine.Resume();
        }
        running.Clear();
    }

    public static void Reset()
    {
        PerFrame.Clear();
        EndOfFrame.Clear();
        FixedStep.Clear();
    }
}

/// <summary>A list of waiting routines and its twin, which holds the round being run.</summary>
internal sealed class RoutineQueue
{
    private List<Routine> waiting = [];
    private List<Routine> running = [];

    public int Count => waiting.Count;

    public void Add(Routine routine) => waiting.Add(routine);

    /// <summary>Hands out the waiting routines and starts an empty round; the caller clears the list it got.</summary>
    public List<Routine> TakeAll()
    {
        (waiting, running) = (running, waiting);
        return running;
    }

    public void Clear()
    {
        waiting.Clear();
        running.Clear();
    }
}
