using System.Text.Json.Nodes;
using OstraEngine;
using Tessel.UGUI;
using World;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>
/// The sample battle window's minimap on a screen of the window's reference size: small in the top right corner round
/// the player, large in the middle of the screen with the whole map, its layers and marks on the widget and the map
/// round in both sizes.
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
        foreach (var name in new[] { "Round/Lay", "Round/Map", "Round/Mask", "Frame", "Marks" })
        {
            var layer = OnScreen((RectTransform)widget.Find(name)!);
            Assert.Equal(at.Center.X, layer.Center.X, 0.1f);
            Assert.Equal(at.Center.Y, layer.Center.Y, 0.1f);
        }
    }

    // The map's layers clip themselves to the ellipse inside the rectangle of the mask they are drawn under: in both
    // sizes that mask is on and covers the whole widget; and the land beyond the layout is painted as ground, not
    // left clear, so the map is a full disc in its round frame.
    private void AssertRoundClip()
    {
        var picture = widget.Find("Round/Map")!.SceneObject.GetComponent<UITexture>()!.mainTexture as Texture2D;
        Assert.NotNull(picture);
        Assert.True(picture!.GetPixel(0, 0).A > 0.5f, "the land beyond the layout is left clear");
        var at = OnScreen(widget);
        foreach (var name in new[] { "Lay", "Map" })
        {
            var layer = widget.Find("Round/" + name)!;
            var mask = layer.SceneObject.GetComponentInParent<RectMask>();
            Assert.True(mask is { IsActiveAndEnabled: true }, $"{name} is drawn under no mask while the map is {(map.large ? "large" : "small")}");
            AssertNear(at, OnScreen(mask!.RectTransform));
        }
    }

    // The share of the map image's width that the painted layout takes.
    private float LayoutShare()
    {
        var uv = ((RectTransform)widget.Find("Round/Map")!).SceneObject.GetComponent<UITexture>()!.UvRect;
        return 60f * MiniMap.PIXEL_PER_UNIT / MiniMap.MAP_TEX_SIZE / uv.Width;
    }

    [Fact]
    public void The_map_key_grows_the_map_into_the_middle_of_the_screen_with_the_whole_layout_and_brings_it_back_to_the_corner()
    {
        var edit = new SceneObject("layout").AddComponent<StageEdit>();
        edit.size = new Vector2(60f, 60f);
        map.InitMap(edit);
        var player = new Battle().Unit<Player>(100, 1, new Vector(8f, 0f, 8f));
        map.Enter(player);
        Step();
        var self = (RectTransform)widget.Find("Self")!;
        // The widget grows and shrinks without a pivot outside itself.
        Assert.InRange(widget.Pivot.X, 0f, 1f);
        Assert.InRange(widget.Pivot.Y, 0f, 1f);

        var small = OnScreen(widget);
        AssertNear(new Rect(1084f, 524f, 180f, 180f), small);
        AssertLayersOnTheWidget();
        AssertRoundClip();
        Assert.True(widget.Find("Round/Mask")!.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, self.AnchoredPosition);
        var smallShare = LayoutShare();

        map.ToggleMapScale();
        Step();

        var large = OnScreen(widget);
        AssertNear(new Rect(340f, 60f, 600f, 600f), large);
        AssertLayersOnTheWidget();
        AssertRoundClip();
        // The whole 60 by 60 layout is shown round its centre, its diagonal across the round frame, so that it fits
        // however the map is turned; the player's mark stands where the player is, near the south-west corner.
        Assert.True(map.large);
        Assert.Equal(600f / (60f * MathF.Sqrt(2f)), map.viewScale, 0.01f);
        Assert.Equal(1f / MathF.Sqrt(2f), LayoutShare(), 0.01f);
        // The painted layout reaches half a unit beyond the logic origin: its corners touch the frame.
        Assert.Equal(300f, map.CalcUnitPos(new Vector(-0.5f, 0f, -0.5f)).Magnitude, 0.5f);
        Assert.Equal(300f, map.CalcUnitPos(new Vector(59.5f, 0f, 59.5f)).Magnitude, 0.5f);
        Assert.Equal(map.CalcUnitPos(player.pos), self.AnchoredPosition);
        Assert.True(self.AnchoredPosition.X < -150f && self.AnchoredPosition.Y < -150f, $"{self.AnchoredPosition}");

        map.ToggleMapScale();
        Step();

        AssertNear(small, OnScreen(widget));
        AssertLayersOnTheWidget();
        Assert.True(widget.Find("Round/Mask")!.SceneObject.ActiveSelf);
        Assert.False(map.large);
        Assert.Equal(Vector2.Zero, self.AnchoredPosition);
        Assert.Equal(smallShare, LayoutShare(), 0.001f);
        Assert.Equal(map.mapScale * 60f, LayoutShare() * 180f, 0.5f);
    }
}
