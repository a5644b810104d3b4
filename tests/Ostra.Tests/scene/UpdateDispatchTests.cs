using CsCheck;

namespace OstraEngine.Tests;

/// <summary>
/// Behaviours that switch others on and off, or destroy them, from inside their own Update: the dispatch runs each
/// behaviour at most once a frame, never skips one that stays on, never runs one that stays off, and the frame after
/// runs exactly those that are on.
/// </summary>
public sealed class UpdateDispatchTests : EngineTest
{
    private enum Op
    {
        Enable,
        Disable,
        Destroy,
    }

    private sealed class Actor : Behaviour
    {
        public int Runs;
        public List<(Op op, Actor target)> Script = [];
        public static bool Acting;

        protected override void Update()
        {
            Runs++;
            if (!Acting)
                return;
            foreach (var (op, target) in Script)
            {
                switch (op)
                {
                    case Op.Enable:
                        target.Enabled = true;
                        break;
                    case Op.Disable:
                        target.Enabled = false;
                        break;
                    default:
                        Destroy(target);
                        break;
                }
            }
        }
    }

    private sealed record Case(bool[] OnAtStart, (int actor, Op op, int target)[] Ops)
    {
        public override string ToString() =>
            $"{OnAtStart.Length} actors, {OnAtStart.Count(on => !on)} off; ops {string.Join(" ", Ops.Select(o => $"{o.actor}:{o.op}:{o.target}"))}";
    }

    private static readonly Gen<Case> Cases =
        from count in Gen.Int[1, 200]
        from onAtStart in Gen.Bool.Array[count]
        from ops in Gen.Select(Gen.Int[0, count - 1], Gen.Enum<Op>(), Gen.Int[0, count - 1]).Array[0, 3 * count]
        select new Case(onAtStart, ops);

    [Fact]
    public void Behaviours_switched_on_and_off_during_the_dispatch_run_at_most_once_and_the_next_frame_runs_those_on()
    {
        // The engine runs on one thread: the cases run one after another.
        Cases.Sample(Check, iter: 150, threads: 1);
    }

    [Theory]
    // Half on, and the other half switched on from the last one's Update: the list outgrows its storage.
    [InlineData(128)]
    [InlineData(300)]
    public void Many_behaviours_switched_on_from_inside_the_dispatch_all_run_once(int count)
    {
        var onAtStart = Enumerable.Range(0, count).Select(i => i >= count / 2).ToArray();
        var ops = Enumerable.Range(0, count / 2).Select(i => (count - 1, Op.Enable, i)).ToArray();

        Check(new Case(onAtStart, ops));
    }

    private void Check(Case c)
    {
        Logged.Clear();
        // Every actor is started, so that switching one on from a dispatch lists it at once. The first half starts and
        // goes off before the second starts, so that the list has never held them all: switching many on grows it.
        Actor.Acting = false;
        var actors = new List<Actor>();
        var half = c.OnAtStart.Length / 2;
        for (var i = 0; i < c.OnAtStart.Length; i++)
        {
            if (i == half)
            {
                Step();
                foreach (var first in actors)
                    first.Enabled = false;
                Step();
            }
            actors.Add(new SceneObject("actor" + i).AddComponent<Actor>());
        }
        Step();
        for (var i = 0; i < actors.Count; i++)
        {
            actors[i].Enabled = c.OnAtStart[i];
            actors[i].Runs = 0;
        }
        foreach (var (actor, op, target) in c.Ops)
            actors[actor].Script.Add((op, actors[target]));

        Actor.Acting = true;
        Step();
        Actor.Acting = false;

        var report = c.ToString();
        Assert.True(!Logged.Any(m => m.Level >= LogLevel.Error), report + "\n" + string.Join("\n", Logged.Select(m => m.Text)));
        for (var i = 0; i < actors.Count; i++)
        {
            var switchedOff = c.Ops.Any(o => o.target == i && o.op != Op.Enable);
            var switchedOn = c.Ops.Any(o => o.target == i && o.op == Op.Enable);
            Assert.True(actors[i].Runs <= 1, $"actor {i} ran {actors[i].Runs} times; {report}");
            if (c.OnAtStart[i] && !switchedOff)
                Assert.True(actors[i].Runs == 1, $"actor {i} stayed on but did not run; {report}");
            if (!c.OnAtStart[i] && !switchedOn)
                Assert.True(actors[i].Runs == 0, $"actor {i} stayed off but ran; {report}");
        }

        foreach (var actor in actors)
            actor.Runs = 0;
        Step();
        for (var i = 0; i < actors.Count; i++)
        {
            var on = EngineObject.IsAlive(actors[i]) && actors[i].Enabled;
            Assert.True(actors[i].Runs == (on ? 1 : 0), $"frame after: actor {i} ({(on ? "on" : "off")}) ran {actors[i].Runs} times; {report}");
        }

        foreach (var actor in actors)
            EngineObject.Destroy(actor.SceneObject);
        Step();
    }
}
