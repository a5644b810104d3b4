/*
 * Tests ShadowProjector, which fits an orthographic camera over the visible objects and projects
 * its texture onto the ground. SetVisible fills a static list, and Fit drops destroyed entries,
 * centres the camera and sets its size from the spread. The remaining tests run the component
 * itself: one creates the texture and material, another borrows that texture by the lender's name,
 * and one has no camera.
 */
using OstraEngine;

namespace Tessel.Tests.Core.Render;

public class ShadowProjectorTests : ClientTest
{
    /// <summary>
    /// Names layer 8 Ground, which the projector's layer mask is checked against.
    /// </summary>
    protected override EngineSettings Settings() => new()
    {
        ContentAssemblies = [typeof(LogMgr).Assembly],
        Layers = new Dictionary<int, string> { [8] = "Ground" },
    };

    /// <summary>
    /// Looks straight down from a height of 20, so the spread seen by the camera lies in world x
    /// and z.
    /// </summary>
    static Camera ShadowCamera()
    {
        var camera = new SceneObject("ShadowCam").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.Transform.Position = new Vector3(0f, 20f, 0f);
        camera.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
        return camera;
    }

    static Transform At(float x, float z)
    {
        var obj = new SceneObject("unit").Transform;
        obj.Position = new Vector3(x, 0f, z);
        return obj;
    }

    [Fact]
    public void One_object_gives_the_smallest_view_centred_over_it()
    {
        var camera = ShadowCamera();
        ShadowProjector.SetVisible(At(7f, -3f), true);

        ShadowProjector.Fit(camera);

        Assert.Equal(5f, camera.OrthographicSize);
        // Only x and z follow the object, while the height stays at 20.
        Assert.Equal(new Vector3(7f, 20f, -3f), camera.Transform.Position);
    }

    /// <summary>
    /// For (10, 10) the distance is 14.142, and 0.7 of it is 9.899. A distance of 4 gives 2.8,
    /// raised to 5, and 100 gives 70, cut to 30.
    /// </summary>
    [Theory]
    [InlineData(4f, 0f, 5f)]
    [InlineData(10f, 0f, 7f)]
    [InlineData(10f, 10f, 9.899495f)]
    [InlineData(100f, 0f, 30f)]
    public void The_view_is_seven_tenths_of_the_spread_seen_from_the_camera_within_5_and_30(float dx, float dz, float size)
    {
        var camera = ShadowCamera();
        ShadowProjector.SetVisible(At(0f, 0f), true);
        ShadowProjector.SetVisible(At(dx, dz), true);

        ShadowProjector.Fit(camera);

        Assert.Equal(size, camera.OrthographicSize, 3);
    }

    [Fact]
    public void An_object_is_listed_once_and_a_destroyed_one_is_dropped_by_the_fit()
    {
        var camera = ShadowCamera();
        var unit = At(1f, 1f);
        var gone = At(50f, 50f);
        ShadowProjector.SetVisible(unit, true);
        ShadowProjector.SetVisible(unit, true);
        ShadowProjector.SetVisible(gone, true);
        EngineObject.Destroy(gone.SceneObject);
        // Lets the destruction take effect before the fit. If the object at (50, 50) still
        // counted, the size would reach the upper bound of 30 instead of 5.
        Step();

        ShadowProjector.Fit(camera);

        Assert.Equal([unit], ShadowProjector.m_VisibleObjs);
        Assert.Equal(5f, camera.OrthographicSize);
    }

    [Fact]
    public void A_projector_draws_its_camera_texture_on_the_ground_only_and_a_borrower_shares_it()
    {
        var lender = ShadowCamera().SceneObject;
        lender.Name = "Lender";
        var projector = new SceneObject("Proj").AddComponent<Projector>();
        var shadow = lender.AddComponent<ShadowProjector>();
        // Set before the first frame, in which the component connects its projector, material and
        // texture.
        shadow.m_Proj = projector;
        Step();

        // The mask lists layers to ignore, so every bit except 8 is set.
        Assert.Equal(~(1 << 8), projector.IgnoreLayers);
        Assert.Same(shadow.m_Mat, projector.Material);
        Assert.Same(shadow.m_Tex, lender.GetComponent<Camera>()!.TargetTexture);
        Assert.Same(shadow.m_Tex, shadow.m_Mat!.GetTexture("_ShadowTex"));
        Assert.Equal(1024, shadow.m_Tex!.Width);
        Assert.StartsWith("ShadowTex", shadow.m_Tex.Name, StringComparison.Ordinal);

        var borrowerObject = new SceneObject("Borrower");
        // Kept inactive while it is built, so the component wakes only after its texture path is
        // set.
        borrowerObject.SetActive(false);
        borrowerObject.AddComponent<Camera>();
        var borrower = borrowerObject.AddComponent<ShadowProjector>();
        borrower.m_TexPath = "Lender";
        borrowerObject.SetActive(true);

        // The borrower keeps no texture of its own in this field, although its camera draws into
        // the lender's.
        Assert.Null(borrower.m_Tex);
        Assert.Same(shadow.m_Tex, borrowerObject.GetComponent<Camera>()!.TargetTexture);
    }

    [Fact]
    public void Without_a_camera_the_projector_switches_itself_off()
    {
        var shadow = new SceneObject("NoCamera").AddComponent<ShadowProjector>();
        Step();

        Assert.False(shadow.Enabled);
        Assert.Null(shadow.m_Mat);
    }
}
