/*
 * Turns the calls of a cast's timers into reports, reading everything from the timer: who is the
 * actor, whom the target, param the action (or the impact, for a shift). Success, Finish and Break
 * each tell the actor's content first, then the actor, then the stage. Charging and Waiting keep
 * their progress in tm.value: 0 until the closing stretch begins, then the frame it ends on, then
 * -1. EndOfPhases reads that mark from the same timer to choose between Finish and Break.
 */
namespace World;

/// <summary>The shared timer handlers that turn the frames of a cast into its success, finish or break.</summary>
public static class TimerEvents
{
    public static readonly TimerHandler OnActionSuccess = Success;
    public static readonly TimerHandler OnActionFinish = Finish;
    public static readonly TimerHandler OnActionBreak = Break;
    public static readonly TimerHandler OnActionCharging = Charging;
    public static readonly TimerHandler OnActionCharged = EndOfPhases;
    public static readonly TimerHandler OnActionWating = Waiting;
    public static readonly TimerHandler OnActionWaitStop = EndOfPhases;
    public static readonly TimerHandler OnShifting = Shifting;
    public static readonly TimerHandler OnShifted = (tm, n) => true;

    private static IActor Who(Timer tm) => (IActor)tm.who!;

    private static IAction Action(Timer tm) => (IAction)tm.param!;

    private static bool Success(Timer tm, int n)
    {
        var who = Who(tm);
        var action = Action(tm);
        if (action.cast > 0 && tm.whom != null)
        {
            // Only a local entity checks its aim again. A null result leaves before anything is
            // reported; otherwise the new target stays in the timer for the handlers that follow.
            var whom = who is IEntity entity && entity.IsLocal() ? ObjectExt.Raycast(who, tm.whom, action) : tm.whom;
            if (whom == null)
                return false;
            tm.whom = whom;
        }
        who.Content.Success();
        who.OnAction(action, tm.whom, ActProc.Success);
        who.L.ActionSuccess(who, tm);
        action.OnSuccess(who, tm.whom);
        return true;
    }

    private static bool Finish(Timer tm, int n)
    {
        var who = Who(tm);
        var action = Action(tm);
        who.Content.Finish();
        who.OnAction(action, tm.whom, ActProc.Finish);
        who.L.ActionFinish(who, tm);
        action.OnFinish(who, tm.whom);
        return true;
    }

    /// <summary>
    /// Unlike Finish, this calls nothing on the action itself.
    /// </summary>
    private static bool Break(Timer tm, int n)
    {
        var who = Who(tm);
        var content = who.Content;
        content.Uninit(ACTOper.OneShot);
        content.Finish();
        who.OnAction(Action(tm), tm.whom, ActProc.Break);
        who.L.ActionBreak(who, tm);
        return true;
    }

    private static bool Charging(Timer tm, int n)
    {
        var who = Who(tm);
        if (who.Content.template != null)
            return true;
        var now = who.L.frameIndex;
        if (tm.value != 0)
        {
            if (now < tm.value)
                return true;
            // Marks a full run; the other false returns leave 0, which EndOfPhases takes as a
            // break.
            tm.value = -1;
            return false;
        }
        var action = Action(tm);
        if (ObjectExt.GetRefObj(tm.whom) == null)
            return false;
        if (now < tm.beginning + action.cast)
            return false;
        tm.Recycle(false, false);
        if (Success(tm, n) && tm.whom != null)
        {
            // With cast 10 and post 30, a success at frame 100 sets 120.
            tm.value = now + action.post - action.cast;
            return true;
        }
        return false;
    }

    private static bool EndOfPhases(Timer tm, int n) => tm.value < 0 ? Finish(tm, n) : Break(tm, n);

    /// <summary>
    /// Works like Charging's closing stretch, but reports no success when the wait ends.
    /// </summary>
    private static bool Waiting(Timer tm, int n)
    {
        var who = Who(tm);
        if (who.Content.waiting)
            return true;
        var now = who.L.frameIndex;
        if (tm.value == 0)
        {
            tm.Recycle(false, false);
            tm.value = now + Action(tm).post - Action(tm).cast;
            return true;
        }
        if (now >= tm.value)
        {
            tm.value = -1;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Adds the whole step on each call, so the distance grows with the number of calls.
    /// </summary>
    private static bool Shifting(Timer tm, int n)
    {
        if (tm.whom is IPosition target && tm.param is ImpactParam impact)
            target.pos = target.pos + impact.step;
        return true;
    }
}
