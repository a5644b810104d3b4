/*
 * Plays whole battles of the packed sample through key input and frame steps, and judges them by
 * the windows, labels, renderers and particles a player would see. EnterBattle, or the walk from
 * the title in the first test, must come before StageCtrl is used. Script state is read or changed
 * through short Lua texts given to IsTrue, which is why those that only act end in "return true".
 * Waits are counted in frames with an upper limit, so a screen that does not appear fails the test
 * instead of hanging it. Most tests close by checking that no error was logged on the way.
 */
using OstraEngine;
using Tessel.UGUI;
using World;
using World.Control;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>
/// What the sample shows around a battle, played in local mode on the silent devices: the loading window from Enter
/// until the player stands in the village, a battle window that shows only what this battle counts, and the ending.
/// </summary>
public sealed class BattleScreensTests : SampleGameTest
{
    /// <summary>
    /// Static, so the sample is packed once and shared by the tests of this class, though the test
    /// runner makes a new instance for each.
    /// </summary>
    private static readonly string PackedSample = SamplePacking.Pack("sample-screens-");

    protected override string Packed => PackedSample;

    /// <summary>
    /// A window that exists but is hidden counts as closed, so finding it by name is not enough.
    /// </summary>
    private static bool Open(string window) => UIWindow.FindByName(window) is { } w && w.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Gives null while the explore window is missing or hidden, so that callers collect only text
    /// that is on screen.
    /// </summary>
    private static string? Goal() =>
        UIWindow.FindByName("FRMExplore") is { } hud && hud.SceneObject.ActiveInHierarchy
            ? hud.Transform.Find("Goal")!.GetComponent<UILabel>()!.text
            : null;

    [Fact]
    public void The_loading_window_covers_the_battle_from_Enter_until_the_player_stands_in_it_and_the_goal_shows_only_this_battles_count()
    {
        for (var i = 0; !Open("WNDTitle"); i++)
        {
            Assert.True(i < 3000, "the title did not come up");
            Step(1, Frame60);
        }
        Engine.InputFeed.KeyDown(KeyCode.Return);
        Step(1, Frame60);
        Engine.InputFeed.KeyUp(KeyCode.Return);
        // A few frames for the window's own bundle.
        Step(10, Frame60);
        // A set keeps each different text once, so a count left over from elsewhere would show up
        // as a second entry.
        var goals = new HashSet<string>();
        // The loading window is checked before each step and not after it, so it may close on the
        // very frame in which the view reports itself loaded.
        for (var i = 0; !(StageCtrl.V is { } view && view && view.IsLoaded()); i++)
        {
            Assert.True(i < 3000, "the battle did not begin");
            Assert.True(Open("WNDLoading"), $"no loading window {i} frames after Enter");
            if (Goal() is { } goal)
                goals.Add(goal);
            Step(1, Frame60);
        }
        // Keeps collecting after the load, since a wrong count might show only once the window is
        // gone.
        for (var i = 0; i < 120; i++)
        {
            if (Goal() is { } goal)
                goals.Add(goal);
            Step(1, Frame60);
        }

        Assert.False(Open("WNDLoading"), "the loading window stayed over the battle");
        // The label may be empty before it is first filled. With that entry removed, exactly one
        // text must remain.
        goals.Remove("");
        Assert.Equal("Raiders left: 7   or reach the gate in the north-east", Assert.Single(goals));
        // The debug overlay is for who opens it; its switch does not sit over the battle.
        Assert.Empty(UIManager.Instance!.debugDrawers);
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Error);
    }

    private static bool Asking() => IsTrue("return import('game/ui/explore').is_asking()");

    private static bool ResultOpen() => IsTrue("return import('game/ui/result').is_open()");

    /// <summary>
    /// Takes two frames, one with the key down and one after its release, so that two presses of
    /// the same key in a row are seen as separate.
    /// </summary>
    private void Press(KeyCode key)
    {
        Engine.InputFeed.KeyDown(key);
        Step(1, Frame60);
        Engine.InputFeed.KeyUp(key);
        Step(1, Frame60);
    }

    [Fact]
    public void Escape_asks_before_the_battle_is_given_up_and_a_second_Escape_stays()
    {
        EnterBattle();

        Press(KeyCode.Escape);
        Assert.True(Asking());
        Assert.True(UIWindow.FindByName("FRMExplore")!.Transform.Find("Ask")!.SceneObject.ActiveInHierarchy);
        // Time passes with the question open, to show that asking alone does not end the battle.
        Step(30, Frame60);
        Assert.False(ResultOpen());
        Assert.False(IsTrue("return import('game/battle').is_over()"));

        Press(KeyCode.Escape);
        Assert.False(Asking());
        Assert.False(UIWindow.FindByName("FRMExplore")!.Transform.Find("Ask")!.SceneObject.ActiveInHierarchy);
        Step(30, Frame60);
        Assert.False(IsTrue("return import('game/battle').is_over()"));

        Press(KeyCode.Escape);
        Assert.True(Asking());
        // Return answers the open question with yes, where the second Escape above answered no.
        Press(KeyCode.Return);
        Assert.False(Asking());
        Step(30, Frame60);
        Assert.True(ResultOpen());
        Assert.Equal("You left the battle.", ResultLine("Detail"));
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Error);
    }

    /// <summary>
    /// Needs the result window to exist, so callers check ResultOpen first.
    /// </summary>
    private static string ResultLine(string name) =>
        UIWindow.FindByName("WNDResult")!.Transform.Find("Panel/" + name)!.GetComponent<UILabel>()!.text;

    /// <summary>
    /// The maker is the id of the unit blamed for the damage. The second case puts the player at
    /// (20, 40), in the reed bed by the west wall, and expects the text that mentions the reeds.
    /// </summary>
    [Theory]
    [InlineData(101, 10f, 10f, "A raider cut you down.")]
    [InlineData(104, 20f, 40f, "A raider cut you down in the reeds.")]
    [InlineData(1, 10f, 10f, "Your own fire burnt you.")]
    public void A_fall_is_seen_before_the_defeat_which_says_how_the_player_fell_and_sparkles_only_for_a_victory(
        int maker, float x, float z, string told)
    {
        EnterBattle();
        var player = StageCtrl.P!;
        player.WarpAt(new Vector(x, 0f, z));
        Step(5, Frame60);
        var by = StageCtrl.L!.FindById(maker, true)!;

        // A light hit comes first and the deadly one two frames later, both by the same maker, so
        // the text is tested on a player who was already hurt.
        player.ChangeHp(new VarChange(-30, null, by, null));
        Step(2, Frame60);
        player.ChangeHp(new VarChange(-500, null, by, null));
        Step(30, Frame60);
        Assert.False(player.IsAlive(false));
        // Thirty frames after the deadly hit the player is down but the result must still be
        // closed. The loop below then allows up to 240 more frames for it to open.
        Assert.False(ResultOpen(), "the defeat covered the fall at once");

        for (var i = 0; i < 240 && !ResultOpen(); i++)
            Step(1, Frame60);
        Assert.True(ResultOpen());
        Assert.Equal("Defeat", ResultLine("Title"));
        Assert.Equal(told, ResultLine("Detail"));
        // Gives particles time to appear, as a check made at once could pass merely by being
        // early.
        Step(30, Frame60);
        Assert.Empty(UIWindow.FindByName("WNDResult")!.SceneObject.GetComponentsInChildren<ParticleSystem>());
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_victory_sparkles()
    {
        EnterBattle();
        // Standing in the gate wins.
        StageCtrl.P!.WarpAt(new Vector(54f, 0f, 54f));
        // Stops on the first frame with the result open, so the particles are looked for right
        // after the window comes up.
        for (var i = 0; i < 240 && !ResultOpen(); i++)
            Step(1, Frame60);

        Assert.True(ResultOpen());
        Assert.Equal("Victory", ResultLine("Title"));
        Assert.NotEmpty(UIWindow.FindByName("WNDResult")!.SceneObject.GetComponentsInChildren<ParticleSystem>());
    }
    /// <summary>
    /// Reads the alpha that each enabled renderer of the player's view is drawn with. Disabled
    /// renderers are left out, since their colour says nothing about what is seen.
    /// </summary>
    private static float[] PlayerAlphas()
    {
        var skins = new List<Component>();
        StageCtrl.V!.refView!.GetSkins(skins);
        return skins.OfType<Renderer>().Where(r => r.Enabled).Select(r => MeshTools.GetColor(r, ShaderIDs.Color).A).ToArray();
    }

    [Fact]
    public void A_player_who_sneaks_into_the_reeds_fades_and_shows_again_on_standing_up()
    {
        EnterBattle();
        Assert.All(PlayerAlphas(), a => Assert.Equal(1f, a));

        // The middle of the bed by the west wall; sneaking there hides the player from the raiders.
        StageCtrl.P!.WarpAt(new Vector(19.5f, 0f, 39.5f));
        Step(5, Frame60);
        Assert.True(IsTrue("require('libgame').UnitSneak(0, true) return true"));
        // The fade takes time, so the alpha is read only after 60 frames, when it should have
        // settled.
        Step(60, Frame60);
        Assert.True(StageCtrl.P!.stealth);
        var faded = PlayerAlphas();
        // A check over all elements passes on an empty array, so this makes sure there was
        // something to check.
        Assert.NotEmpty(faded);
        Assert.All(faded, a => Assert.Equal(EntityView.STEALTH_ALPHA, a, 0.01f));

        Assert.True(IsTrue("require('libgame').UnitSneak(0, false) return true"));
        Step(60, Frame60);
        Assert.False(StageCtrl.P!.stealth);
        Assert.All(PlayerAlphas(), a => Assert.Equal(1f, a));
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Error);
    }
    /// <summary>
    /// Matches the start of the name, so an object whose name goes on after the given word is found
    /// too. The result is null when there is no "Set" object or no match.
    /// </summary>
    private static Transform? Scenery(string name) =>
        SceneObject.Find("Set") is { } set ? set.Transform.FirstOrDefault(t => t.SceneObject.Name.StartsWith(name, StringComparison.Ordinal)) : null;

    // Puts the player and its view at a point of the scene, as the scripts do.
    private static void PlacePlayer(float x, float z)
    {
        // The scripts take local coordinates, so the scene point is converted first. The text is
        // formatted with the invariant culture because a decimal comma would turn 30.5 into the
        // two Lua arguments 30 and 5.
        var at = StageView.World2Local(new Vector3(x, 0f, z));
        Assert.True(IsTrue(FormattableString.Invariant(
            $"require('libgame').SetUnitCoord(0, Native.OstraEngine.Vector3({at.x}, 0, {at.z})) return true")));
    }

    private static bool RoofShown() => Scenery("House")!.Find("House/Roof")!.SceneObject.ActiveInHierarchy;

    [Fact]
    public void The_roof_goes_while_the_player_is_inside_the_house_where_the_door_is_seen_opening()
    {
        EnterBattle();
        Step(60, Frame60);
        Assert.True(RoofShown());
        var door = Scenery("DoorTrap")!.Find("Door")!;
        // Taken while the player is still away from the door, as the reference for how far it
        // swings.
        var shut = door.LocalRotation;

        // Just inside the doorway, where the door swings open.
        PlacePlayer(30.5f, 30.8f);
        Step(60, Frame60);
        Assert.False(RoofShown());
        Assert.True(Quaternion.Angle(shut, door.LocalRotation) > 60f, $"the door stands at {door.LocalRotation}");

        // The same x but further along z, which is outside the house, so the roof must come back.
        PlacePlayer(30.5f, 40f);
        Step(30, Frame60);
        Assert.True(RoofShown());
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Error);
    }
    /// <summary>
    /// Counts the burning effects by name under the effect root, and gives 0 as long as there is no
    /// root.
    /// </summary>
    private static int Flames() =>
        FX.FxTool.FxRoot is { } root && root ? root.GetComponentsInChildren<ParticleSystem>().Count(p => p.SceneObject.Name == "burn_reed_dead") : 0;

    [Fact]
    public void A_flare_fired_at_the_reeds_sets_them_burning_though_a_raider_is_in_sight_further_off()
    {
        EnterBattle();
        // On the south edge of the bed by the west wall, facing into it; a raider stands in sight beyond reach.
        Assert.True(IsTrue("require('libgame').SetUnitCoord(0, Native.OstraEngine.Vector3(19.5, 0, 35.5), 0) return true"));
        Step(30, Frame60);
        // Makes sure the situation is the intended one: without an automatic target in sight, the
        // flare would have nothing to draw it away from the reeds.
        Assert.True(IsTrue("return require('libgame').GetAutoTarget() ~= nil"));

        Assert.True(IsTrue("import('game/ui/explore').on_key('B') return true"));
        var burnt = 0;
        // Looks after every frame and stops at the first flame, so an effect that burns out early
        // is not missed.
        for (var i = 0; i < 240 && burnt == 0; i++)
        {
            Step(1, Frame60);
            burnt = Flames();
        }
        Assert.True(burnt > 0, "the reeds did not catch fire");
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Error);
    }
}
