using System.Text.Json.Nodes;
using OstraEngine;
using Tessel.UGUI;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>
/// The sample battle window's minimap on a screen of the window's reference size: small in the top right corner, large
/// in the middle of the screen, its layers and marks on the widget in both sizes.
/// </summary>
public class SampleMiniMapTests : ClientTest
{
    private readonly RectTransform screen;
    private readonly RectTransform widget;
    private readonly MiniMap map;

    public SampleMiniMapTests()
    {
        // Only the minimap of the window: the rest needs the window's script.
        var file = Path.Combine(SamplePacking.Root(), "sample", "content", "bundles", "UI", "FRMExplore.json");
        var window = JsonNode.Parse(File.ReadAllText(file))!;
        var minimap = window["children"]!.AsArray().Single(c => (string?)c!["name"] == "MiniMap")!.DeepClone();
        var placement = window["components"]!.AsArray().Single(c => (string?)c!["type"] == "RectTransform")!.DeepClone();
        var json = new JsonObject { ["name"] = "FRMExplore", ["components"] = new JsonArray(placement), ["children"] = new JsonArray(minimap) };
        var template = TemplateReader.ReadTemplate(System.Text.Encoding.UTF8.GetBytes(json.ToJsonString()), "UI/FRMExplore.json");

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        screen = new SceneObject("FRMExplore").AddComponent<RectTransform>();
        screen.SetParent(canvas.Transform, worldPositionStays: false);
        screen.SizeDelta = new Vector2(1280f, 720f);
        // As the window manager does: made at the root, then put under the screen.
        var root = EngineObject.Instantiate(template);
        Step();
        root.Transform.SetParent(screen, worldPositionStays: false);
        widget = (RectTransform)root.Transform.Find("MiniMap")!;
        map = widget.SceneObject.GetComponent<MiniMap>()!;
        Step();
    }

    // A rectangle in the screen's space, from its lower left corner.
    private Rect OnScreen(RectTransform rect)
    {
        var corners = rect.GetWorldCorners();
        var inverse = screen.WorldToLocalMatrix;
        var min = inverse.MultiplyPoint3x4(corners[0]);
        var max = inverse.MultiplyPoint3x4(corners[2]);
        return new Rect(min.X + 640f, min.Y + 360f, max.X - min.X, max.Y - min.Y);
    }

    private static void AssertNear(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 0.1f);
        Assert.Equal(expected.Y, actual.Y, 0.1f);
        Assert.Equal(expected.Width, actual.Width, 0.1f);
        Assert.Equal(expected.Height, actual.Height, 0.1f);
    }

    private void AssertLayersOnTheWidget()
    {
        var at = OnScreen(widget);
        foreach (var name in new[] { "Lay", "Map", "Mask", "Frame", "Marks" })
        {
            var layer = OnScreen((RectTransform)widget.Find(name)!);
            Assert.Equal(at.Center.X, layer.Center.X, 0.1f);
            Assert.Equal(at.Center.Y, layer.Center.Y, 0.1f);
        }
    }

    [Fact]
    public void The_map_key_grows_the_map_into_the_middle_of_the_screen_and_brings_it_back_to_the_corner()
    {
        var small = OnScreen(widget);
        AssertNear(new Rect(1084f, 524f, 180f, 180f), small);
        AssertLayersOnTheWidget();
        Assert.True(widget.Find("Mask")!.SceneObject.ActiveSelf);

        map.ToggleMapScale();
        Step();

        var large = OnScreen(widget);
        AssertNear(new Rect(340f, 60f, 600f, 600f), large);
        AssertLayersOnTheWidget();
        // The whole layout of the sample's 60 by 60 map, seen from any of its corners, lies inside the round frame.
        Assert.True(60f * MathF.Sqrt(2f) * map.mapScale <= large.Width / 2f);

        map.ToggleMapScale();
        Step();

        AssertNear(small, OnScreen(widget));
        AssertLayersOnTheWidget();
        Assert.True(widget.Find("Mask")!.SceneObject.ActiveSelf);
    }
}
