/*
 * Plays the sample battle through key presses and reads the round count back from the HUD's label,
 * so input, gun and display are tested as one chain. The test moves unit 0 near a target through
 * Lua, then fires with J and reloads with R. Press has to let enough frames pass before
 * RoundsShown reads the label.
 */
using System.Text.RegularExpressions;
using OstraEngine;
using Tessel.UGUI;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>The sample's gun in local mode: each shot spends a round, the HUD counts them down, and Reload refills it.</summary>
public sealed partial class GunRoundsTests : SampleGameTest
{
    private static readonly string PackedSample = SamplePacking.Pack("sample-gun-");

    protected override string Packed => PackedSample;

    /// <summary>
    /// Anchored at both ends with the capacity fixed at 12, so any other wording of the line fails
    /// the match instead of giving a wrong number.
    /// </summary>
    [GeneratedRegex(@"^Gun\s+(\d+) / 12$")]
    private static partial Regex GunLine();

    private static int RoundsShown()
    {
        var hud = UIWindow.FindByName("FRMExplore");
        Assert.NotNull(hud);
        var text = hud!.Transform.Find("Ammo/Text")!.GetComponent<UILabel>()!.text;
        var match = GunLine().Match(text);
        Assert.True(match.Success, $"the HUD's weapon line reads \"{text}\"");
        return int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    private void Press(KeyCode key)
    {
        Engine.InputFeed.KeyDown(key);
        Step(1, Frame60);
        Engine.InputFeed.KeyUp(key);
        // The key is down for one frame only; the 40 frames after it give the shot or the reload
        // time to finish and the HUD time to show it.
        Step(40, Frame60);
    }

    [Fact]
    public void Each_shot_spends_a_round_that_the_HUD_counts_down_and_Reload_refills_the_gun()
    {
        EnterBattle();
        // Within the gun's reach of the raider who camps by the barn, with no one else near.
        var at = StageView.World2Local(new Vector3(20f, 0f, 21.6f));
        // Invariant formatting keeps the decimal point: under a culture with a decimal comma, 20.5
        // would become 20,5 and pass Lua an extra argument.
        Assert.True(IsTrue(FormattableString.Invariant(
            $"require('libgame').SetUnitCoord(0, Native.OstraEngine.Vector3({at.x}, 0, {at.z})) return true")));
        Step(30, Frame60);
        var shown = new List<int>();
        for (var shot = 0; shot < 3; shot++)
        {
            Press(KeyCode.J);
            shown.Add(RoundsShown());
        }

        Assert.Equal([11, 10, 9], shown);
        Press(KeyCode.R);
        Assert.Equal(12, RoundsShown());
        Press(KeyCode.J);
        Assert.Equal(11, RoundsShown());
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Error);
    }
}
