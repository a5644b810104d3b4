/*
 * Pins the arithmetic of the world's static helpers and of the seeded stage generator to fixed
 * numbers. The checks need no battle and stand apart from one another, but bag capacity is static
 * state, so its test puts the old value back. The generator is checked first against exact draws,
 * then for repeatability and range.
 */
using World;

namespace Tessel.Tests.World;

public class CVarTests
{
    /// <summary>
    /// The sum is seconds * 30 + 0.5, cut toward zero: 0.01 gives 0.8 and so 0, while -1 gives
    /// -29.5 and so -29, not -30.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 15)]
    [InlineData(0.01f, 0)]
    [InlineData(-1f, -29)]
    [InlineData(2f, 60)]
    public void Seconds_become_frames_truncated_after_adding_a_half(float seconds, int frames) =>
        Assert.Equal(frames, CVar.S2F(seconds));

    [Fact]
    public void Frames_become_single_precision_seconds()
    {
        Assert.Equal(0.033333335f, CVar.F2S(1));
        Assert.Equal(1.0f, CVar.F2S(30));
    }

    [Fact]
    public void Bag_capacity_places_the_weapon_slots_after_the_first_bag()
    {
        var saved = CVar.BAG_CAP;
        try
        {
            CVar.BAG_CAP = 20;
            Assert.Equal(21, CVar.MINOR_POS);
            Assert.Equal(22, CVar.MAJOR_POS);
            // Ids follow bag * capacity + slot + 1, so bag 2, slot 3 gives 2 * 20 + 3 + 1 = 44.
            Assert.Equal(44, CVar.Pos2Id(2, 3));
            Assert.Equal(CVar.MINOR_POS, CVar.Pos2Id(1, 0));
            Assert.Equal(CVar.MAJOR_POS, CVar.Pos2Id(1, 1));
        }
        finally
        {
            CVar.BAG_CAP = saved;
        }
    }

    [Theory]
    [InlineData(2800, 4, 2)]
    [InlineData(2800, 5, 3)]
    [InlineData(1899, 8, 1)]
    [InlineData(1900, 2, 2)]
    public void Quality_follows_memory_and_processors(long memoryMb, int processors, int quality) =>
        Assert.Equal(quality, QualityAdjuster.GetQuality(memoryMb, processors));

    [Fact]
    public void Battle_settings_convert_their_units()
    {
        var g = new GVar(0);
        g.SetBattleSettings(7001f, 2500f, 500f);
        Assert.Equal((7001, 2, 0.5f), (g.SKILL_ID_BURN_REED, g.PET_SMELLING_ALERT_FREQ, g.ACTION_RANGE_ADD));
        // The alert setting is divided by 1000 and truncated, so 999 drops to 0, while the range
        // above keeps its fraction.
        g.SetBattleSettings(0f, 999f, 0f);
        Assert.Equal(0, g.PET_SMELLING_ALERT_FREQ);
    }

    [Fact]
    public void The_stage_generator_gives_the_fixed_sequence_of_its_seed()
    {
        // The 32-bit permuted congruential generator, seeded as its one-stream form is, worked out by hand.
        var zero = new StageRandom(0);
        Assert.Equal([3894649422u, 2055130073u, 2315086854u, 2925816488u],
            new[] { zero.NextUInt(), zero.NextUInt(), zero.NextUInt(), zero.NextUInt() });
        var answer = new StageRandom(42);
        Assert.Equal([3270867926u, 1795671209u], new[] { answer.NextUInt(), answer.NextUInt() });
        var g = new GVar(0);
        // A draw is scaled into the range, not reduced by a remainder: 3894649422 * 10 / 2^32 is
        // about 9.07, which gives 9, where a remainder would give 2.
        Assert.Equal([9, 4, 5, 6, 8, 3, 0, 2], Enumerable.Range(0, 8).Select(_ => g.NextInt(10)));
    }

    [Fact]
    public void The_stage_generator_repeats_for_a_seed_and_stays_in_range()
    {
        var a = new GVar(0);
        var b = new GVar(0);
        var other = new GVar(1);
        var draws = new int[64];
        var differs = false;
        for (var i = 0; i < draws.Length; i++)
        {
            draws[i] = a.NextInt(10);
            Assert.Equal(draws[i], b.NextInt(10));
            Assert.InRange(draws[i], 0, 9);
            // The |= operator evaluates its right side even once differs is true, so the third
            // generator keeps step with the other two.
            differs |= other.NextInt(10) != draws[i];
        }
        Assert.True(differs);
        Assert.Equal(0, a.NextInt(0));
        Assert.True(draws.Distinct().Count() > 5);
    }
}
