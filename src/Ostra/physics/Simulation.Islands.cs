namespace OstraEngine;

// Islands of bodies, and when they wake and go to sleep.
internal static partial class Simulation
{
    private static readonly List<int> parents = [];
    // Pairs of free bodies that touched in this step, gathered with the contacts.
    private static readonly List<(Rigidbody, Rigidbody)> touching = [];

    private static void Join(Rigidbody a, Rigidbody b)
    {
        var ra = Root(a.Island);
        var rb = Root(b.Island);
        if (ra != rb)
            parents[ra] = rb;
    }

    // Bodies held together by joints, or touching at the last step, wake and sleep together.
    private static void FindIslands(List<Rigidbody> bodies)
    {
        parents.Clear();
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].Island = i;
            parents.Add(i);
        }
        foreach (var joint in PhysicsWorld.Joints)
        {
            if (!joint.Prepared || joint.Body is not { } a || joint.PreparedConnection is not { } b || b.IsKinematic || a.IsKinematic)
                continue;
            Join(a, b);
        }
        foreach (var (a, b) in touching)
        {
            if (a.InWorld && b.InWorld && !a.IsKinematic && !b.IsKinematic)
                Join(a, b);
        }
        foreach (var body in bodies)
            body.Island = Root(body.Island);
    }

    private static int Root(int i)
    {
        while (parents[i] != i)
            i = parents[i] = parents[parents[i]];
        return i;
    }

    // Islands are the indices of their root bodies; each pass below marks islands in one walk over the bodies and then
    // wakes or sleeps them in another, so that many moving bodies cost no more than a few.
    private static void WakeIslands(List<Rigidbody> bodies)
    {
        FindIslands(bodies);
        var marked = IslandMarks(bodies.Count, false);
        var any = false;
        foreach (var body in bodies)
        {
            if (!body.IsKinematic && body.Awake && body.StillSteps == 0)
                any = marked[body.Island] = true;
        }
        if (any)
            MarkIslands(bodies, marked, wake: true);
    }

    private static void SleepIslands(List<Rigidbody> bodies)
    {
        // An island may sleep when an awake body of it has been still long enough and no awake body of it is moving.
        var moving = IslandMarks(bodies.Count, false);
        foreach (var other in bodies)
        {
            if (!other.IsKinematic && other.Awake && other.StillSteps < StepsBeforeSleep)
                moving[other.Island] = true;
        }
        var sleeping = IslandMarks(bodies.Count, true);
        var any = false;
        foreach (var body in awake)
        {
            if (body.StillSteps >= StepsBeforeSleep && !moving[body.Island])
                any = sleeping[body.Island] = true;
        }
        if (any)
            MarkIslands(bodies, sleeping, wake: false);
    }

    private static bool[] secondMarks = [];
    private static bool[] firstMarks = [];

    // Two sets of marks are in use at once in a sleep pass: which islands move, and which go to sleep.
    private static bool[] IslandMarks(int count, bool second)
    {
        ref var marks = ref second ? ref secondMarks : ref firstMarks;
        if (marks.Length < count)
            marks = new bool[Math.Max(count, marks.Length * 2)];
        Array.Clear(marks, 0, count);
        return marks;
    }

    private static void MarkIslands(List<Rigidbody> bodies, bool[] islands, bool wake)
    {
        foreach (var body in bodies)
        {
            if (!islands[body.Island] || body.IsKinematic)
                continue;
            if (wake)
            {
                body.Awake = true;
            }
            else
            {
                body.Sleep();
            }
        }
    }
}
