using OstraEngine;
using World;
using World.Control;
using static OstraEngine.Lua.LuaNative;

namespace Tessel.Tests.World.Scene;

/// <summary>
/// The sample's gate, played in local mode on the silent devices: the client tells only when leaving starts and ends,
/// so a player who is already leaving at the map's edge and then stands in the gate must still win.
/// </summary>
public sealed class GateTests : SampleGameTest
{
    private static readonly string PackedSample = SamplePacking.Pack("sample-gate-");

    protected override string Packed => PackedSample;

    [Fact]
    public void A_player_leaving_at_the_edge_who_then_stands_in_the_gate_wins()
    {
        EnterBattle();
        Step(30, Frame60);
        var player = StageCtrl.P!;
        // Past the north edge, east of the gate: leaving, but not at the gate.
        player.WarpAt(new Vector(54f, 0f, 61f));
        Step(10, Frame60);
        Assert.False(IsTrue("return import('game/ui/result').is_open()"), "the edge alone ended the battle");

        // One frame later in the gate, with no frame between that is not leaving.
        player.WarpAt(new Vector(54f, 0f, 52.3f));
        for (var i = 0; i < 90 && !IsTrue("return import('game/ui/result').is_open()"); i++)
            Step(1, Frame60);
        Assert.True(IsTrue("return import('game/ui/result').is_open()"), "standing in the gate won nothing");
        Assert.True(player.IsAlive(false));
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Error);
    }
}
