using System.Collections;

namespace OstraEngine;

// Routines belong to the behaviour that started them. They survive its being disabled and end when its object
// stops being active in the hierarchy or it is destroyed.
public abstract partial class Behaviour
{
    private List<Routine>? routines;

    /// <summary>Starts a routine; its first step runs before this returns. On an inactive object it logs an error and does not run.</summary>
    public Routine StartRoutine(IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var routine = new Routine(this, steps);
        if (IsDestroyed || !HasOwner || !SceneObject.ActiveInHierarchy)
        {
            Log.Error($"A routine cannot start on \"{Name}\": its object is not active.");
            routine.Stop();
            return routine;
        }
        Track(routine);
        routine.Advance();
        return routine;
    }

    /// <summary>Ends a routine of this behaviour, running its clean-up; also from inside the routine itself.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this))
            routine.Stop();
    }

    /// <summary>Ends every routine of this behaviour; also from inside one of them.</summary>
    public void StopAllRoutines()
    {
        if (routines is not { Count: > 0 })
            return;
        foreach (var routine in routines.ToArray())
            routine.Stop();
    }

    internal void Track(Routine routine) => (routines ??= []).Add(routine);

    internal void Untrack(Routine routine) => routines?.Remove(routine);
}
