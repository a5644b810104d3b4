/*
 * Checks how FxTrailShadow leaves baked copies of a moving skinned body, fades them, reuses them
 * and finally destroys them. Most tests build the component with Shadows, run one frame at rest,
 * then use Move to shift the body and advance the clock together. The results are read from the
 * component's list m_Shadows, where a run-out entry stays with its object inactive until it is
 * needed again, so Live filters on that flag. The last test leaves renderer and root unset and
 * lets the holder's view supply them.
 */
using FX;
using OstraEngine;
using Tessel.Tests.World;
using World;

namespace Tessel.Tests.Fx;

public class FxTrailShadowTests : ClientTest
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums such as 0.25 or 1 s land exactly on the
    /// lengths and durations under test.
    /// </summary>
    private const float Tick = 0.125f;

    private readonly Shader shadowShader = new("Test/Shadow", "");
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so the body starts at
    /// the origin every time.
    /// </summary>
    private readonly Transform body = new SceneObject("Body").Transform;

    /// <summary>
    /// Alpha falls in a straight line from 1 to 0, which makes the expected value simply 1 - age /
    /// length.
    /// </summary>
    private static Gradient FadeToClear()
    {
        var gradient = new Gradient();
        gradient.SetKeys([new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        return gradient;
    }

    /// <summary>Afterimages of a skinned body set on the template; it moves when <paramref name="moving"/> says so.</summary>
    private FxTrailShadow Shadows(float length = 0.5f, float interval = 0f, float duration = 0f)
    {
        var skin = body.SceneObject.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = BodyView.Triangle();
        skin.SharedMaterial = new Material((Shader?)null) { Name = "Skin" };
        var obj = new SceneObject("Fx");
        // Kept inactive until all fields are set, so the component is first enabled with its
        // renderer, root and shader in place.
        obj.SetActive(false);
        var shadows = obj.AddComponent<FxTrailShadow>();
        (shadows.m_Renderer, shadows.m_Root, shadows.m_Shader) = (skin, body, shadowShader);
        (shadows.m_Length, shadows.m_Interval, shadows.m_Duration, shadows.m_MinDistance) = (length, interval, duration, 0.1f);
        shadows.m_Gradient = FadeToClear();
        obj.SetActive(true);
        return shadows;
    }

    /// <summary>
    /// Moves before stepping, so each frame sees the body at its new place. A step of 1 is well
    /// above the minimum distance of 0.1 and counts as movement.
    /// </summary>
    private void Move(int frames, float step)
    {
        for (var i = 0; i < frames; i++)
        {
            body.Position += new Vector3(step, 0f, 0f);
            Step(1, Tick);
        }
    }

    private static List<FxTrailShadow.ShadowData> Live(FxTrailShadow shadows) =>
        shadows.m_Shadows.Where(s => s.rdr!.SceneObject.ActiveSelf).ToList();

    [Fact]
    public void A_moving_body_leaves_baked_afterimages_where_it_was_that_fade_along_the_gradient()
    {
        // Set on the body before anything is baked; the afterimage is expected to take over this
        // layer.
        body.SceneObject.Layer = 8;
        var shadows = Shadows();
        // A first frame at rest leaves no afterimage, so the two moves that follow account for
        // exactly two.
        Step(1, Tick);

        Move(2, 1f);

        var live = Live(shadows);
        Assert.Equal(2, live.Count);
        var newest = live[1].rdr!;
        Assert.Equal(new Vector3(2f, 0f, 0f), newest.Transform.Position);
        Assert.Equal(3, newest.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
        Assert.Same(shadowShader, newest.SharedMaterial!.Shader);
        Assert.Equal(1f, newest.SharedMaterial.GetColor("_Color").A, 4);
        // The older one is one tick of age: 0.125 of a 0.5 s life is a quarter, leaving an alpha
        // of 0.75.
        Assert.Equal(0.75f, live[0].rdr!.SharedMaterial!.GetColor("_Color").A, 4);
        Assert.Equal("BakeFrame0", live[0].rdr!.Name);
        Assert.Equal(8, newest.SceneObject.Layer);
        Assert.Equal(shadowShader, shadows.m_Materials![0]!.Shader);
    }

    [Fact]
    public void A_body_that_stands_still_leaves_none_and_moving_again_resumes_them_once_the_interval_has_passed()
    {
        // The long life of 5 s keeps anything from running out, so the list's count equals the
        // number baked.
        var shadows = Shadows(length: 5f, interval: 0.3f);
        Step(1, Tick);
        Move(1, 1f);
        Assert.Single(shadows.m_Shadows);

        Step(4, Tick);
        Assert.Single(shadows.m_Shadows);

        // Moving again makes one at once, the interval having passed, and the next only 0.3 s later.
        Move(3, 1f);
        Assert.Equal(2, shadows.m_Shadows.Count);
        // The resumed trail baked at 0.875 s. By 1.125 s only 0.25 s had gone by, short of the
        // interval; this move reaches 1.25 s, 0.375 s later, and adds the third.
        Move(1, 1f);
        Assert.Equal(3, shadows.m_Shadows.Count);
    }

    [Fact]
    public void An_afterimage_at_the_end_of_its_life_is_hidden_and_used_again_for_the_next()
    {
        var shadows = Shadows(length: 0.25f);
        Step(1, Tick);
        Move(1, 1f);
        var first = shadows.m_Shadows[0];

        // Two ticks make up the whole life of 0.25 s. The entry is hidden but stays in the list,
        // ready for reuse.
        Step(2, Tick);
        Assert.Empty(Live(shadows));

        Move(1, 1f);
        Assert.Single(shadows.m_Shadows);
        Assert.Same(first, shadows.m_Shadows[0]);
        Assert.True(first.rdr!.SceneObject.ActiveSelf);
        Assert.Equal("BakeFrame0", first.rdr.Name);
    }

    [Fact]
    public void At_the_end_of_its_duration_it_stops_and_destroys_each_afterimage_after_its_remaining_life()
    {
        var shadows = Shadows(length: 0.5f, duration: 1f);
        Step(1, Tick);
        Move(6, 1f);
        // Six were baked from 0.25 s to 0.875 s; the last took the place of the first, which had run out.
        var byAge = shadows.m_Shadows.OrderBy(s => s.time).Select(s => s.rdr!.SceneObject).ToList();
        // Held here because the component sets its own field to null when it stops, and the test
        // still has to watch the materials.
        var materials = shadows.m_Materials!;
        Assert.Equal(5, byAge.Count);
        // Sorting by time is needed since reuse broke the list's order: its first slot now holds
        // the newest afterimage.
        var (oldest, newest) = (byAge[0], byAge[^1]);

        // This move brings the clock to 1 s, the set duration. The component lets go of its list
        // and materials at once, while the objects live on for their remaining time.
        Move(1, 1f);
        Assert.False(shadows.Enabled);
        Assert.Empty(shadows.m_Shadows);
        Assert.Null(shadows.m_Materials);
        Step(1, Tick);
        // The oldest had outlived its life; the newest, baked at 0.875 s, has 0.375 s left at 1 s.
        Assert.False(oldest);
        Assert.True(newest);

        Step(1, Tick);
        Assert.True(newest);
        // The newest afterimage is still drawn with these materials, so they may not go before it
        // does, at 1.375 s.
        Assert.True(materials[0]);
        Step(2, Tick);
        Assert.False(newest);
        Assert.False(materials[0]);
    }

    [Fact]
    public void Through_a_skin_view_the_afterimages_follow_the_holders_skinned_body()
    {
        var battle = new Tessel.Tests.World.Battle();
        var unit = battle.Unit<Role>(1, 1, new Vector(1, 0, 0));
        var view = new BodyView(unit);
        unit.view = view;
        var root = new SceneObject("Fx");
        // The holder is set before the trail component is added, so its view can be found on the
        // first frame.
        root.AddComponent<FxEmpty>().holder = unit;
        var shadows = root.AddComponent<FxTrailShadow>();
        (shadows.m_Shader, shadows.m_MinDistance) = (shadowShader, 0.1f);

        Step(1, Tick);
        Assert.Same(view.body, shadows.m_AutoSkin);
        Assert.Same(view.body.Transform, shadows.m_Root);
        // Moves the model rather than the skinned body itself; the afterimage still has to appear
        // at the body's resulting world position.
        view.model.Transform.Position = new Vector3(0f, 0f, 3f);
        Step(1, Tick);

        var shadow = Assert.Single(shadows.m_Shadows);
        Assert.Equal(new Vector3(0f, 0f, 3f), shadow.rdr!.Transform.Position);

        // Disabling drops the skin and root that came from the view, so no reference to the
        // holder's body is kept.
        shadows.Enabled = false;
        Assert.Null(shadows.m_AutoSkin);
        Assert.Null(shadows.m_Root);
    }
}
