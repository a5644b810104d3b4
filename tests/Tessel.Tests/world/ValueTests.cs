/*
 * Checks the small value holders of the world: bounded values with a limit and cache, change
 * records, attribute tables, the shared hit record and weapons. The value tests build their own
 * data and compare results directly. The weapon tests also set the static bag capacity and loader,
 * which the weapon constructor relies on, so those are saved beforehand and put back by Dispose.
 */
using World;

namespace Tessel.Tests.World;

public class ValueTests
{
    [Theory]
    [InlineData(20, 100, -30, 0, -20)]
    [InlineData(80, 100, 50, 100, 20)]
    [InlineData(100, 100, 5, 100, 0)]
    [InlineData(0, 0, 10, 0, 0)]
    public void Adding_stays_within_zero_and_the_limit(int value, int limit, int add, int stored, int applied)
    {
        var v = new VarData();
        v.Set(value, limit);
        // Must follow Set, which writes the cache itself. The 77 then shows that Add leaves the
        // cache alone.
        v.SetCache(77);
        // Add returns the part that took effect: 80 + 50 under a limit of 100 stores 100 and
        // returns 20.
        Assert.Equal(applied, v.Add(add, out var final));
        Assert.Equal((stored, stored, limit, 77), (final, v.GetValue(), v.GetLimit(), v.cache));
    }

    [Theory]
    [InlineData(150, 100, 100, 100, 100)]
    [InlineData(50, -1, 50, 100, 50)]
    [InlineData(0, -1, 0, 100, 0)]
    [InlineData(-1, 100, 80, 100, -1)]
    [InlineData(-1, 60, 80, 60, -1)]   // the value is not clamped under a lowered limit
    public void Setting_keeps_what_a_negative_argument_names(int value, int limit, int expValue, int expLimit, int expCache)
    {
        var v = new VarData();
        v.Set(80, 100);
        v.Set(value, limit);
        // The cache follows the clamped value, so 150 gives 100, but a negative value goes into it
        // as -1 while the stored 80 stays.
        Assert.Equal((expValue, expLimit, expCache), (v.GetValue(), v.GetLimit(), v.cache));
    }

    [Fact]
    public void Limits_rates_and_emptiness()
    {
        var v = new VarData();
        // Fresh data counts as null rather than empty, and its rate is NaN instead of a division
        // error.
        Assert.True(v.IsNull());
        Assert.False(v.IsEmpty());
        Assert.True(float.IsNaN(v.GetRate()));
        v.SetLimit(0);
        v.SetLimit(-5);
        Assert.Equal(0, v.GetLimit());
        v.SetLimit(40);
        v.Set(30, -1);
        Assert.Equal(0.75f, v.GetRate());
        v.Add(-30, out _);
        // Zero under a limit of 40 is empty, unlike the unset data above.
        Assert.True(v.IsEmpty());
    }

    [Fact]
    public void A_change_record_shows_what_was_asked_and_stores_what_happened()
    {
        var hp = new VarData();
        hp.Set(10, 100);
        var maker = new LocateObj(new Vector(1, 0, 1), null!);
        var change = new VarChange(-30, null, maker, null);
        Assert.Same(maker, change.source);
        // Passed by reference so that the resulting value and limit are written back. Of the -30
        // asked for, 10 were there to take, so -10 is returned while the record still shows -30.
        Assert.Equal(-10, hp.Add(ref change));
        Assert.Equal((-30, -30, 0, 100), (change.change, change.display, change.value, change.limit));
    }

    [Fact]
    public void Attributes_are_reached_by_index_kind_and_name()
    {
        var attrs = new CFG_Attr();
        attrs[ATTR.Hp] = 120;
        Assert.Equal(120f, attrs["HP"]);
        Assert.Equal(120f, attrs["hp"]);
        Assert.Equal(120f, attrs[1]);
        Assert.True(float.IsNaN(attrs[17]));
        Assert.True(float.IsNaN(attrs[-1]));
        Assert.True(float.IsNaN(attrs["nothing"]));
        // Writing to an unknown index or name is ignored without an exception, just as reading one
        // gives NaN.
        attrs[17] = 5;
        attrs["nothing"] = 5;
        attrs["SNEAK"] = 0.5f;
        Assert.Equal(0.5f, attrs[ATTR.Sneak]);
        Assert.Equal("nightsightangle", CFG_Attr.AttrNames[14]);
        Assert.False(CFG_Attr.Name2Attr("_END_", out var none));
        Assert.Equal(-1, none);
        var copy = new CFG_Attr(attrs);
        // Clearing the source shows that the copy has its own storage.
        attrs.Clear();
        Assert.Equal(120f, copy[ATTR.Hp]);
    }

    [Fact]
    public void The_hit_record_is_one_shared_instance()
    {
        var first = HitEvent.Apply(null, null, new WeaponData(1, 2, 3), null, default);
        var kept = first;
        // Overwrites the record that the first call returned, so kept now shows the empty weapon.
        // Code that needs a hit's data later must copy it before the next Apply.
        HitEvent.Apply(null, null, WeaponData.Empty, null, default);
        Assert.Same(first, kept);
        Assert.Equal(0, kept.tool.dat);
        Assert.Equal(WeaponData.Empty, (WeaponData)(CFG_Weapon?)null);
    }
}

[Collection(BattleCollection.NAME)]
public class WeaponTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so these fields capture the settings before
    /// the case changes them.
    /// </summary>
    private readonly int savedCap = CVar.BAG_CAP;
    private readonly Action<CFG_Weapon>? savedLoader = CFG_Weapon.Loader;

    public void Dispose()
    {
        CVar.BAG_CAP = savedCap;
        CFG_Weapon.Loader = savedLoader;
    }

    [Theory]
    [InlineData(23, 2, 2)]
    [InlineData(20, 2, -1)]
    [InlineData(11, 1, 0)]
    public void Slot_ids_split_into_bag_and_index(int id, int bag, int idx)
    {
        CVar.BAG_CAP = 10;
        CFG_Weapon.Loader = null;
        var weapon = new CFG_Weapon(id);
        // With a capacity of 10, id 23 gives bag 2 and index 3 - 1 = 2; id 20 has remainder 0 and
        // so index -1.
        Assert.Equal((bag, idx), (weapon.bag, weapon.idx));
    }

    [Fact]
    public void Use_wears_durability_and_ammunition_while_refilling_adds_ammunition()
    {
        CVar.BAG_CAP = 10;
        // Runs inside the weapon's constructor, so it must be set before the weapon is made.
        CFG_Weapon.Loader = w => w.SetData(new CFG_Weapon.FormCfg { id = w.id, dat = 500, model = "bow", prepare = 4 },
            new CFG_Weapon.FormDura { dura = 5, maxDura = 9, ammo = 0, maxAmmo = 3 }, 77);
        var weapon = new CFG_Weapon(12);
        Assert.Equal((500, 77), (weapon.dat, weapon.reload));
        Assert.False(weapon.usable);
        // A use takes one from durability and from ammunition, which is already 0 and stays there.
        weapon.ChangeDura(-1);
        Assert.Equal((4, 0), (weapon.Dura.GetValue(), weapon.Ammo.GetValue()));
        // A positive amount refills ammunition and leaves durability at 4.
        weapon.ChangeDura(3);
        Assert.Equal((4, 3), (weapon.Dura.GetValue(), weapon.Ammo.GetValue()));
        Assert.True(weapon.usable);
        Assert.Equal("#12:bow[4/9:3]", weapon.ToString());
        weapon.UpdateCool(100);
        // The preparation time of 4 is added to the frame given: 100 + 4.
        Assert.Equal(104, weapon.readyFrame);

        weapon.Skills.Add(1);
        CFG_Weapon.Reset(weapon);
        Assert.Equal(-1, weapon.id);
        Assert.Empty(weapon.Skills);
        Assert.Equal(4, weapon.Dura.GetValue());   // kept until the loader sets it again
    }

    [Fact]
    public void A_weapon_without_a_durability_limit_is_never_worn_out()
    {
        CFG_Weapon.Loader = null;
        var weapon = new CFG_Weapon(1);
        weapon.Ammo.Set(2, 2);
        // With a durability limit of 0, ammunition alone decides whether the weapon can be used.
        Assert.True(weapon.usable);
        Assert.Equal("#1:[0/0:2]", weapon.ToString());
        weapon.Ammo.Add(-2, out _);
        Assert.False(weapon.usable);
    }
}
