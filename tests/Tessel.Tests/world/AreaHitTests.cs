using System.Collections.Generic;
using System.Reflection;
using World;

namespace Tessel.Tests.World;

/// <summary>
/// An area hit walks a group of units whose list comes from the shared list pool. The walk must not depend on when the
/// collector runs, nor on what the hit handlers take from that pool.
/// </summary>
[Collection(BattleCollection.NAME)]
public class AreaHitTests
{
    private readonly Battle battle = new();

    private CFG_SubSk Sub(TARType kind, bool missile)
    {
        var area = new CFG_Target(RangeType.Circle, TARSet.HARM, 0, TARFilter.Nearest, new[] { 4000 });
        var skill = new CFG_Skill(81, "s", ACTType.SKILL, 0, new CFG_Action.FormAct(),
            new CFG_Skill.FormSkill { SubIds = Array.Empty<int>(), acts = Array.Empty<string>() },
            new CFG_Skill.FormTarget { tarSet = TARSet.HARM, tarType = TARType.Ground, Target = area }, null);
        var bullet = missile ? new CFG_Bullet(new CFG_Bullet.Form { speed = 30, Params = Array.Empty<int>() }) : null;
        var sub = new CFG_SubSk(skill, 82, new CFG_SubSk.Form { tarType = kind, freq = 1 }, area, bullet);
        sub.AddEffect(new DirectDamage(sub, 1, "directDamage"));
        return sub;
    }

    [Theory]
    [InlineData(TARType.Ground, false)]
    [InlineData(TARType.Ground, true)]
    [InlineData(TARType.None, true)]
    public void An_area_hit_reaches_every_unit_when_the_collector_runs_inside_it(TARType kind, bool missile)
    {
        var caster = battle.Unit<Player>(1, 2, Vector.zero);
        var expected = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            battle.Unit<Role>(2 + i, 3, new Vector(i - 2.5f, 0, 10));
            expected.Add(2 + i);
        }
        battle.Step();
        WarmListPool();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var lent = ListPool<IObj>.info;
        var struck = new List<int>();
        List<IObj>? taken = null;
        battle.stage.onBeingHit += (o, p) =>
        {
            struck.Add(o.id);
            if (taken != null)
                return;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            // A handler that takes a pooled list of its own, as views and script bridges do.
            taken = ListPool<IObj>.Get();
            taken.Add(caster);
        };

        var point = new LocateObj(new Vector(0, 0, 10), battle.stage);
        if (missile)
        {
            Missile.SingleFire(caster, point, default, Sub(kind, true));
            battle.StepUntil(() => struck.Count > 0, 30);
        }
        else
        {
            CFG_Skill.HittingTarget(caster, point, default, Sub(kind, false));
        }

        Assert.Equal(expected, struck);
        ListPool<IObj>.Release(taken!);
        Assert.Equal(lent, ListPool<IObj>.info);
    }

    // Enough idle lists that a hit makes none, so that the pool's figures show only what is still out.
    private static void WarmListPool()
    {
        var lists = new List<List<IObj>>();
        for (var i = 0; i < 8; i++)
            lists.Add(ListPool<IObj>.Get());
        foreach (var list in lists)
            ListPool<IObj>.Release(list);
    }

    [Fact]
    public void No_type_of_the_client_or_the_engine_waits_for_the_collector_to_give_back_what_it_holds()
    {
        // A Lua handle's finaliser only queues its registry reference for the main thread; it returns nothing to a pool.
        var allowed = new[] { typeof(OstraEngine.Lua.LuaBase) };
        var assemblies = new[] { typeof(Stage).Assembly, typeof(OstraEngine.Lua.LuaBase).Assembly, typeof(OstraEngine.Engine).Assembly };
        var finalised = new List<string>();
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                var finaliser = type.GetMethod("Finalize", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                if (finaliser != null && Array.IndexOf(allowed, type) < 0)
                    finalised.Add(type.FullName!);
            }
        }
        Assert.Empty(finalised);
    }
}
