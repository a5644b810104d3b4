/*
 * Checks three separate UI helpers: the search for the canvas group that governs a component, the
 * swap between a grey material and its normal twin, and the field of view of a camera over the UI.
 * Each test builds its own scene objects or materials and calls the helper directly.
 */
using OstraEngine;
using Tessel.UGUI;

namespace Tessel.Tests.UI;

public class CanvasUtilityTests : ClientTest
{
    [Fact]
    public void The_governing_group_is_found_up_to_the_first_that_ignores_its_parents()
    {
        // The chain from the root is A, B, C, Below. C doesn't ignore its parents, so the search
        // goes on past it; B does, so it ends there and A is not the answer.
        var a = new SceneObject("A").AddComponent<CanvasGroup>();
        var b = new SceneObject("B").AddComponent<CanvasGroup>();
        b.IgnoreParentGroups = true;
        b.Transform.SetParent(a.Transform, false);
        var c = new SceneObject("C").AddComponent<CanvasGroup>();
        c.Transform.SetParent(b.Transform, false);
        var below = new SceneObject("Below").AddComponent<UIVisible>();
        below.Transform.SetParent(c.Transform, false);

        Assert.Same(b, UGUITools.FindCanvasGroup(below));
    }

    [Fact]
    public void Greying_swaps_between_the_same_two_materials()
    {
        var grey = new Material(Shader.Find("Canvas")) { Name = "Grey" };
        grey.SetFloat(UGUITools.P_GRAYSCALE, 1f);
        grey.EnableKeyword(UGUITools.UI_GRAYSCALE);

        // The normal twin is remembered with its grey material, so toggling either way gives back
        // the same instances. Without a material, greying gives the shared grayscaleMat and
        // ungreying gives null.
        var normal = UGUITools.ToggleGrayscale(grey, false)!;

        Assert.NotSame(grey, normal);
        Assert.False(normal.IsKeywordEnabled(UGUITools.UI_GRAYSCALE));
        Assert.Same(grey, UGUITools.ToggleGrayscale(normal, true));
        Assert.Same(normal, UGUITools.ToggleGrayscale(grey, false));
        Assert.Null(UGUITools.ToggleGrayscale(null, false));
        Assert.Same(UGUITools.grayscaleMat, UGUITools.ToggleGrayscale(null, true));
    }

    [Fact]
    public void A_camera_over_the_ui_widens_its_view_on_a_narrower_screen()
    {
        var obj = new SceneObject("Camera");
        // The object stays inactive until the view angle and the standard aspect are set, so the
        // component wakes with both in place.
        obj.SetActive(false);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        var over = obj.AddComponent<CameraOverUI>();
        over.m_StdAspect = 16f / 9f;
        obj.SetActive(true);

        over.UpdateFOV(1024, 768);
        // The angle scales by standard aspect over screen aspect: 40 × 1.778 / 1.333 is about
        // 53.33. The 16:9 call below returns to 40, so each update starts from the first angle,
        // not from the last widened one.
        Assert.Equal(40f * (16f / 9f) / (4f / 3f), camera.FieldOfView, 3);

        over.UpdateFOV(1920, 1080);
        Assert.Equal(40f, camera.FieldOfView, 3);
    }
}
