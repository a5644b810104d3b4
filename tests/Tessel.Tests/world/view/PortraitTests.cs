/*
 * Tests how AvatarPhoto packs portraits into its atlas, which cell it gives up when full, and
 * which looks count as the same portrait. Portraits are handed straight to UpdateAtlas with blank
 * textures, so no model is photographed.
 */
using OstraEngine;
using World;
using World.View;

namespace Tessel.Tests.World.View;

public class PortraitTests : ClientTest
{
    private readonly AvatarPhoto photographer;

    public PortraitTests() => photographer = new SceneObject("PhotoCam").AddComponent<AvatarPhoto>();

    private AvatarPhoto.Avatar Portrait(int n, float lastLoad) => new()
    {
        headModel = $"head{n}",
        texture = new Texture2D(128, 128),
        lastLoad = lastLoad,
    };

    [Fact]
    public void Portraits_fill_the_atlas_column_by_column_from_the_bottom_left()
    {
        var portraits = Enumerable.Range(0, 8).Select(n => Portrait(n, n)).ToList();

        portraits.ForEach(photographer.UpdateAtlas);

        // Cells of 128 stand 129 apart, seven to a column and 49 in all. Portrait 6 thus ends the
        // first column at y = 6 * 129 = 774, and portrait 7 opens the next at x = 129.
        Assert.Equal(49, photographer.Capacity);
        Assert.Equal(new Rect(0, 774, 128, 128), portraits[6].sprite!.Rect);
        Assert.Equal(new Rect(129, 0, 128, 128), portraits[7].sprite!.Rect);
    }

    [Fact]
    public void A_full_atlas_gives_the_least_recently_requested_cell_to_a_new_look()
    {
        var portraits = Enumerable.Range(0, 49).Select(n => Portrait(n, 100 + n)).ToList();
        // The others carry 100 to 148, so a request time of 1 makes cell 20 the oldest. The
        // newcomer takes over its list index and its rectangle.
        portraits[20].lastLoad = 1;
        portraits.ForEach(photographer.UpdateAtlas);
        var newcomer = Portrait(99, 200);

        photographer.UpdateAtlas(newcomer);

        Assert.Same(newcomer, photographer.avatars[20]);
        Assert.Equal(49, photographer.avatars.Count);
        Assert.Equal(portraits[20].sprite!.Rect, newcomer.sprite!.Rect);
    }

    [Fact]
    public void Looks_that_differ_only_in_hair_colour_share_a_portrait()
    {
        var avatar = new AvatarPhoto.Avatar { headModel = "h", hairModel = "r", face = "f1", hair = "long", haircolor = Color.Red };

        Assert.True(avatar.IsEquals("h", "r", new L_OBJImage { face = "f1", hair = "long", haircolor = Color.Blue }));
        Assert.False(avatar.IsEquals("h", "r", new L_OBJImage { face = "f2", hair = "long" }));
    }
}
