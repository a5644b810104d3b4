/*
 * Checks what happens to effect requests whose asset bundle is not open yet. StartWith writes a
 * bundle of five templates and optionally adds the FxManager that queues requests; tests then play
 * effects through FxTool and step until pendingTasks falls to 0. After that, the effects shown on
 * the unit and the recycleObj of each timer tell which requests were replayed and which were
 * dropped.
 */
using FX;
using OstraEngine;
using World;

namespace Tessel.Tests.Fx;

public class FxManagerTests : FxTest
{
    private static string Free(string name) => Effect(name, "\"m_AutoDespwan\": 5, \"m_Follow\": false");

    /// <summary>
    /// Set by StartWith only when a scheduler is asked for; otherwise it stays null and must not be
    /// read.
    /// </summary>
    private FxManager manager = null!;

    private void StartWith(bool scheduler)
    {
        // The templates have to be on disk before StartAssets opens the asset system on them.
        WriteTemplates("fx/late", ("A", Free("A")), ("B", Free("B")), ("C", Free("C")), ("D", Free("D")), ("E", Free("E")));
        StartAssets("fx/late");
        if (scheduler)
            manager = new SceneObject("FxManager").AddComponent<FxManager>();
    }

    [Fact]
    public void Requests_for_one_bundle_share_one_load_and_replay_in_order_without_those_whose_timer_ended_or_was_reused()
    {
        StartWith(scheduler: true);
        var unit = Unit(1, 0f);
        var broken = battle.stage.tmMgr.New(unit).Init(unit, unit, 30, 30, 0);
        // A length of 1 lets this timer run out during the two battle steps below, while the load
        // is still pending.
        var reused = battle.stage.tmMgr.New(unit).Init(unit, unit, 1, 1, 0);
        var running = battle.stage.tmMgr.New(unit).Init(unit, unit, 300, 300, 0);

        FxTool.PlayFxOnTarget(unit, unit, null, "late/A", null, FXPoint.Foot);
        FxTool.PlayFxOnTarget(unit, unit, broken, "late/B", null, FXPoint.Foot);
        FxTool.PlayFxOnTarget(unit, unit, reused, "late/C", null, FXPoint.Foot);
        FxTool.PlayFxOnTarget(unit, unit, running, "late/D", null, FXPoint.Foot);
        FxTool.PlayFxOnTarget(unit, unit, null, "late/E", null, FXPoint.Foot);
        // Five requests for the same bundle count as one task, and nothing is shown until it
        // completes.
        Assert.Equal(1, manager.pendingTasks);
        Assert.Empty(Shown(null));

        broken.Break();
        battle.Step();
        battle.Step();
        var next = battle.stage.tmMgr.New(unit).Init(unit, unit, 300, 300, 0);
        // The timer object is the same one the third request holds, now running for someone else.
        // Neither identity nor the expire flag reveals that, so the replay has to recognise the
        // reuse by other means.
        Assert.Same(reused, next);
        Assert.False(next.expire);

        StepUntil(() => manager.pendingTasks == 0, what: "the replay");
        // Shown lists the newest first, so this is a replay in the order A, D, E; B lost its timer
        // to Break and C to the reuse.
        Assert.Equal(["late/E", "late/D", "late/A"], Shown(unit).Select(fx => fx.go.Name));
        // A replayed effect is attached to the timer it was requested with, while the timer's new
        // user must not receive one.
        Assert.IsType<FxList>(running.recycleObj);
        Assert.Null(next.recycleObj);
    }

    [Fact]
    public void A_request_whose_bundle_does_not_exist_ends_at_once_and_leaves_nothing_pending()
    {
        StartWith(scheduler: true);
        var unit = Unit(1, 0f);
        var tm = battle.stage.tmMgr.New(unit).Init(unit, unit, 30, 30, 0);

        FxTool.PlayFxOnTarget(unit, unit, tm, "nowhere/A", null, FXPoint.Foot);
        FxTool.PlayFxOnTarget(unit, unit, tm, "nowhere/B", null, FXPoint.Foot);

        // Read before any frame has run: a bundle that cannot be found is given up within the call
        // itself.
        Assert.Equal(0, manager.pendingTasks);
        Step(5);
        Assert.Empty(Shown(null));
        Assert.Null(tm.recycleObj);
    }

    [Fact]
    public void A_replayed_request_whose_template_is_still_missing_ends_instead_of_waiting_again()
    {
        StartWith(scheduler: true);
        var unit = Unit(1, 0f);

        // Requested first, so that if it kept waiting it would also show up as a task still
        // pending after A was played.
        FxTool.PlayFxOnTarget(unit, unit, null, "late/Missing", null, FXPoint.Foot);
        FxTool.PlayFxOnTarget(unit, unit, null, "late/A", null, FXPoint.Foot);
        StepUntil(() => manager.pendingTasks == 0, what: "the replay");
        // Extra frames would expose a request that queued itself again after the replay.
        Step(5);

        Assert.Equal(0, manager.pendingTasks);
        Assert.Equal(["late/A"], Shown(unit).Select(fx => fx.go.Name));
    }

    [Fact]
    public void Without_a_scheduler_a_request_for_a_bundle_not_yet_open_shows_nothing_and_waits_for_nothing()
    {
        StartWith(scheduler: false);
        var unit = Unit(1, 0f);

        FxTool.PlayFxOnTarget(unit, unit, null, "late/A", null, FXPoint.Foot);
        Step(5);

        Assert.Empty(Shown(null));
        // Without a scheduler the request does not even start the load, so the bundle is still
        // closed five frames later.
        Assert.False(assets.Loader.IsLoaded("fx/late/"));
    }
}
