/*
 * Runs the minimap against a launched battle to check which units get a mark and when the mark
 * goes away. UpdateUnit only queues a unit, and the next Step decides on it, so the tests look at
 * the list after stepping; Enter and Exit take effect at once. Map makes the widget, Show gives a
 * unit its icon and a view, and ShownView stands for a view that is loaded and visible at all
 * times. The player is entered first in each test, before any other unit is shown.
 */
using OstraEngine;
using Tessel.Tests.World.Control;
using Tessel.UGUI;
using World;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>Which units the minimap shows in a running battle, decided per logic frame and applied per frame.</summary>
public class MiniMapUnitTests : ControlTest
{
    /// <summary>
    /// A view without a model that reports itself loaded and visible, so that a unit is not kept
    /// off the map for want of a finished view. It keeps only the link to its unit.
    /// </summary>
    private sealed class ShownView : Component, IObjView
    {
        public IObj? unit;
        public IObj? obj => unit;
        public bool IsNull() => false;
        public bool IsLoaded() => true;
        public bool IsVisible() => true;
        public void Subscribe(IObj o) => unit = o;
        public void Unsubscribe() => unit = null;
        public void AsChildOfView(IObjView? view) { }
        public void AsParentOfView(IObjView? view) { }
        public void UnloadView() { }
        public void Destruct(float delay) { }
    }

    private MiniMap Map()
    {
        var rect = new SceneObject("minimap").AddComponent<RectTransform>();
        return rect.SceneObject.AddComponent<MiniMap>();
    }

    /// <summary>
    /// Links unit and view in both directions, since the map may go from either one to the other,
    /// and replaces the unit's Data with one that holds only the icon.
    /// </summary>
    private static void Show(IObj unit, string icon)
    {
        ((XObject)unit).Data = new ObjData(0, 0, null, new Dictionary<string, string> { ["mapIco"] = icon }, null);
        unit.view = new SceneObject("view").AddComponent<ShownView>();
        ((ShownView)unit.view).unit = unit;
    }

    [Fact]
    public void A_stealthed_enemy_leaves_the_map_and_comes_back_once_seen_and_out_of_stealth()
    {
        var (player, enemy) = LaunchWithUnits();
        var map = Map();
        map.Enter(player);
        Show(enemy, "x/e");
        map.UpdateUnit(enemy);
        Step();
        Assert.Single(map.units);

        // The mark is not dropped by the flag itself: the unit has to be queued again and a frame
        // has to pass.
        enemy.stealth = true;
        map.UpdateUnit(enemy);
        Step();
        Assert.Empty(map.units);

        enemy.stealth = false;
        // Leaving stealth is paired with being seen, so this shows the return when both hold and
        // not which of them would be enough.
        enemy.visible = true;
        map.UpdateUnit(enemy);
        Step();
        Assert.Single(map.units);
    }

    [Fact]
    public void A_unit_that_leaves_the_stage_while_queued_gets_no_mark()
    {
        var (player, enemy) = LaunchWithUnits();
        var map = Map();
        map.Enter(player);
        Show(enemy, "x/e");

        map.UpdateUnit(enemy);
        // The exit comes between queueing and the frame that would apply it, so the queue must
        // forget the unit as well as the list.
        map.Exit(enemy, false);
        Step();

        Assert.Empty(map.units);
    }

    [Fact]
    public void Clearing_drops_the_queued_units_so_the_next_battle_starts_without_their_marks()
    {
        var (player, enemy) = LaunchWithUnits();
        var map = Map();
        map.Enter(player);
        Show(enemy, "x/e");
        map.UpdateUnit(enemy);

        map.Clear();
        // Clear switches the map off. Without switching it on again the step would do nothing, and
        // an empty list would prove nothing about the queue.
        map.Enabled = true;
        map.Enter(player);
        Step();

        Assert.Empty(map.units);
    }

    [Fact]
    public void Leaving_and_clearing_give_the_mark_sprites_back()
    {
        var (player, enemy) = LaunchWithUnits();
        var widget = new SceneObject("minimap");
        // The widget stays inactive until the private template field is filled by reflection, so
        // that the component wakes with the template already there.
        widget.SetActive(false);
        widget.AddComponent<RectTransform>();
        var template = new SceneObject("mark").AddComponent<UISprite>();
        template.Transform.SetParent(widget.Transform, false);
        var map = widget.AddComponent<MiniMap>();
        typeof(MiniMap).GetField("m_Mark", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(map, template);
        widget.SetActive(true);
        map.Enter(player);
        Show(enemy, "x/e");
        var other = Unit<Human>(3, 3, new Vector(13, 0, 10));
        Show(other, "x/e");
        map.Enter(enemy);
        map.Enter(other);
        // Counts the active sprites under the widget apart from the template, which is a child of
        // it too. A sprite given back is no longer among them.
        int Shown() => widget.GetComponentsInChildren<UISprite>().Count(s => s != template);
        Assert.Equal(2, Shown());

        map.Exit(enemy, false);
        Assert.Equal(1, Shown());
        map.Clear();

        Assert.Equal(0, Shown());
    }

    [Fact]
    public void Units_without_an_icon_are_never_shown()
    {
        var (player, enemy) = LaunchWithUnits();
        var map = Map();
        map.Enter(player);
        // The view is attached without Show, so the unit has a view but is given no mapIco.
        enemy.view = new SceneObject("view").AddComponent<ShownView>();

        map.UpdateUnit(enemy);
        Step();

        Assert.Empty(map.units);
    }
}
