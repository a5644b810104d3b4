/*
 * Sends encoded hit results through Deliver and runs logic ticks to see when their effects show.
 * Result lays out the maker, the action and four lists, each starting with its count: health,
 * items, buffs and deaths. Battle places the player (#1) and an enemy (#2) and records stage
 * events with their frame index, so tests can tell an immediate change from one held back until
 * the action lands. A held change is already in the cache while the shown value is still the old
 * one.
 */
using World;
using World.Control;

namespace Tessel.Tests.World.Control;

/// <summary>The data-change block of received hit results: health, wear, buffs and death displays.</summary>
public sealed class HitResultTests : ControlTest
{
    protected override bool WithHub => true;

    private readonly List<string> heard = new();

    private (Player player, Human enemy) Battle(Vector? enemyAt = null)
    {
        var units = LaunchWithUnits(enemyAt);
        // Listening starts only after the units are in place, so nothing from the setup is heard.
        stage.onHealthChanged += (o, c) => heard.Add($"{stage.frameIndex} hp #{o.id} {c.display}");
        stage.onDuraChanged += (o, c) => heard.Add($"{stage.frameIndex} dura #{o.id} {c.pos} {c.change}");
        stage.onEffecting += (o, p) => heard.Add($"{stage.frameIndex} effecting #{o.id}");
        return units;
    }

    /// <summary>A hit result of the maker's action with the four lists of the block.</summary>
    private void Result(int maker, int action, byte[] health, byte[]? items = null, byte[]? buffs = null, byte[]? deaths = null) =>
        Deliver([SC_SYNC_OBJ_HITED, .. U64(0), .. U64(0), .. U(maker, action), .. health, .. items ?? U(0), .. buffs ?? U(0), .. deaths ?? U(0)]);

    private void Ticks(int n)
    {
        for (var i = 0; i < n; i++)
            ctrl.UpdateLogic();
    }

    [Fact]
    public void A_health_loss_by_a_flying_action_shows_when_it_lands_as_the_change_of_its_message()
    {
        // The bolt flies at 20 m/s from 10 m away: 10 / 20 x 30 + 0.5 = 15.5, so 15 frames.
        var (player, _) = Battle(new Vector(20, 0, 10));
        // The frame is taken before delivery, because the landing delay counts from there.
        var start = stage.frameIndex;
        // The list holds one entry: object 1 now has 60 health. The message carries the new value,
        // and the shown change is derived from it: 60 - 100 = -40.
        Result(2, 2002, U(1, 1, 60));
        Assert.Equal(100, player.Health.GetValue());
        Assert.Equal(60, player.Health.cache);
        // Five ticks more than the flight needs, so a second display would be heard as well.
        Ticks(20);
        Assert.Equal([$"{start + 15} hp #1 -40"], heard);
        Assert.Equal(60, player.Health.GetValue());
    }

    /// <summary>
    /// Maker 9 does not exist, so its loss (80 to 70) has no flight to wait for. Maker 2 does
    /// exist, but a gain (80 to 90) does not wait for the bolt.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 80)]
    [InlineData(9, -1, 80)]
    public void A_loss_without_a_known_maker_and_any_gain_apply_at_once(int maker, int direction, int start)
    {
        var (player, _) = Battle(new Vector(20, 0, 10));
        // Value and cache are set alike, below the limit of 100, so that there is room for a gain.
        player.Health.Set(start, 100);
        player.Health.SetCache(start);
        Result(maker, 2002, U(1, 1, start + direction * 10));
        Assert.Equal(start + direction * 10, player.Health.GetValue());
    }

    [Fact]
    public void An_item_change_goes_to_the_scripts_for_the_player_and_takes_the_last_wear_of_each_key()
    {
        var (player, _) = Battle();
        // The cached wear is the base for the reported change: 70 - 100 = -30. Without it the
        // expected event would have no starting point.
        player.Major.Dura.SetCache(100);
        player.Major.Ammo.SetCache(5);
        // Slot 22 is bag 1, pos 1 with bags of 20.
        Result(0, 0, U(0), U(1, 1, 1, 1, 522, 1, 3, 1, 80, 2, 5, 1, 70));
        // The three pairs are 1=80, 2=5 and 1=70. The later value of key 1 replaces the earlier
        // one, so a single change is reported and 80 never shows.
        Assert.Equal("update_item 22 522 1 1=70,2=5", Calls());
        Assert.Equal(70, player.Major.Dura.cache);
        Assert.Equal(5, player.Major.Ammo.cache);
        Assert.Equal([$"{stage.frameIndex} dura #1 22 -30"], heard);
    }

    [Fact]
    public void A_gain_on_the_major_weapon_applies_at_once_while_the_tool_waits_for_the_delay()
    {
        var (_, enemy) = Battle();
        enemy.SetTool(5);
        enemy.Major.Dura.SetCache(100);
        enemy.Tool.Dura.SetCache(100);
        // Two items of object 2 follow: bag 1, pos 1 is slot 22, the major weapon, and bag 0, pos
        // 4 is slot 5, the tool set above.
        var start = stage.frameIndex;
        // The trap lands after 6 frames; both weapons gain 10.
        Result(1, 2003, U(0), U(2, 2, 1, 1, 522, 1, 1, 1, 110, 2, 0, 4, 0, 1, 1, 1, 110));
        Ticks(8);
        Assert.Equal([$"{start} dura #2 22 10", $"{start + 6} dura #2 5 10"], heard);
    }

    [Fact]
    public void A_buff_without_end_lasts_and_one_already_past_is_skipped()
    {
        var (player, enemy) = Battle();
        Ticks(40);
        // The clock is set before delivery because end times are compared with it: 49,000 has
        // passed and is skipped, while 0 means no end.
        StageSync.timestamp = 50_000;
        Result(0, 0, U(0), null, [.. U(2), .. U(2, 4001), .. U64(49_000), .. U(1, 4001), .. U64(0)]);
        Assert.Equal([$"{stage.frameIndex} effecting #1"], heard);
        Assert.False(player.actionable);
        // Still bound after 100 more ticks, so an end of 0 is not taken as a moment to expire at.
        Ticks(100);
        Assert.False(player.actionable);
    }

    [Fact]
    public void An_unknown_buff_is_logged_and_skipped_and_the_block_reads_on()
    {
        var (player, _) = Battle();
        LogMgr.logLevel = LogMgr.LogLevel.W;
        // The unknown buff's end time must still be consumed. If it were not, the next buff and
        // the death entry (object 1, display 3) would be read from the wrong place.
        Result(0, 0, U(0), null, [.. U(2), .. U(1, 4999), .. U64(0), .. U(1, 4001), .. U64(0)], U(1, 1, 3, 4));
        Assert.Contains(Lines(OstraEngine.LogLevel.Warning), line => line.Contains("4999"));
        Assert.False(player.actionable);
        Assert.Equal(3, player.deadType);
    }

    [Fact]
    public void A_death_display_for_an_object_only_in_the_dead_list_is_skipped()
    {
        ctrl.Launch();
        Unit<Player>(1, 2, new Vector(10, 0, 10));
        var corpse = Unit<Role>(5, 3, new Vector(11, 0, 10), disappear: 1_000_000);
        Ticks(1);
        corpse.Kill();
        // A tick is needed after the kill before the unit is in the dead list; the long disappear
        // time keeps it there.
        Ticks(1);
        Assert.Contains(corpse, stage.deads);
        Result(0, 0, U(0), null, null, U(1, 5, 2, 9));
        Assert.Equal(0, corpse.deadType);
    }
}
