/*
 * Checks how UISprite finds, shows and forgets sprites, against real bundles that the constructor
 * writes to disk before it starts AssetsMgr. A test normally calls Open to bring an atlas bundle
 * in, makes a widget under the canvas with Sprite, and then drives it through SetSprite, its atlas
 * properties or Load. SetSprite takes atlases only from bundles that are already open, while Load
 * fetches a texture by path by itself and reports later. Atlases that were found are shared by
 * name in the static UISprite.LoadedAtlas, which several tests inspect or alter.
 */
using OstraEngine;
using SkiaSharp;
using Tessel.Asset;
using Tessel.Tests.assets;
using Tessel.UGUI;

namespace Tessel.Tests.UI;

public class SpriteTests : AssetTest
{
    private readonly Canvas canvas;

    public SpriteTests()
    {
        // Several tests compare the logged warnings, so the level has to let warnings through.
        LogMgr.logLevel = LogMgr.LogLevel.W;
        // Settings, shipped list and bundles are all on disk before the manager is created, so its
        // start-up finds them in place.
        WriteBuiltin("UGUISettings.txt", "{}");
        WriteShippedList("""{"Assets": {"atlas/common": {"siz": 1}, "atlas/late": {"siz": 1}}}""");
        // The gem is 16 by 8, not square, so a swap of width and height would show in the native
        // size test.
        WriteAtlasBundle("atlas/common", "Common", ("coin", 0, 0, 16, 16), ("gem", 16, 0, 16, 8));
        WriteAtlasBundle("atlas/late", "Late", ("star", 0, 0, 32, 32));
        var manager = new SceneObject("AssetsMgr").AddComponent<AssetsMgr>();
        StepUntil(() => manager.IsStarted, what: "the start-up");
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    /// <summary>
    /// Writes one bundle holding a blank 32 by 32 texture and an atlas description that cuts it
    /// into named rectangles. For "Common" the description begins {"texture": "CommonTex",
    /// "sprites": [{"name": "coin", "rect": [0, 0, 16, 16]}. The texture name there must equal the
    /// name of the texture entry in the bundle. Names go into the JSON unescaped, so they must not
    /// contain quotes.
    /// </summary>
    private void WriteAtlasBundle(string bundle, string atlas, params (string Name, int X, int Y, int W, int H)[] sprites)
    {
        using var bitmap = new SKBitmap(32, 32);
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        var json = "{\"texture\": \"" + atlas + "Tex\", \"sprites\": [" + string.Join(",", sprites.Select(s =>
            $"{{\"name\": \"{s.Name}\", \"rect\": [{s.X}, {s.Y}, {s.W}, {s.H}]}}")) + "]}";
        var path = Path.Combine(StreamingRoot, bundle);
        // Bundle names contain a slash, so the "atlas" folder must exist before the file can be
        // written.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, BundleBytes(bundle, [(atlas + "Tex", "texture", png.ToArray()), (atlas, "atlas", System.Text.Encoding.UTF8.GetBytes(json))]));
    }

    /// <summary>
    /// Opens a bundle by loading its atlas and stepping frames until the callback runs. The
    /// callback ignores its arguments, so returning from here shows that the load ended, not that
    /// it found the atlas.
    /// </summary>
    private void Open(string bundle, string atlas)
    {
        var done = false;
        AssetsMgr.A!.LoadAsync(typeof(SpriteAtlas), bundle + "/" + atlas, LoadMethod.Default, (_, _, _) => done = true, null);
        StepUntil(() => done, what: "the atlas bundle");
    }

    private UISprite Sprite(string name = "Icon") => Sprite<UISprite>(name);

    /// <summary>
    /// Places the new object under the canvas before adding the widget; its warnings then name it
    /// by path, such as "Canvas/Icon".
    /// </summary>
    private T Sprite<T>(string name = "Icon")
        where T : UISprite
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>().SetParent(canvas.Transform, false);
        return obj.AddComponent<T>();
    }

    [Fact]
    public void A_path_names_the_atlas_before_its_last_slash_and_the_sprite_after_it()
    {
        Open("atlas/common", "Common");
        var sprite = Sprite();

        sprite.SetSprite("Common/coin");
        Assert.Equal(("Common", "coin", "coin"), (sprite.atlasName, sprite.spriteName, sprite.OverrideSprite?.Name));

        // Nothing follows the slash: the atlas is still resolved and held, but there is no sprite
        // to show.
        sprite.SetSprite("Common/");
        Assert.Null(sprite.OverrideSprite);
        Assert.NotNull(sprite.atlas);

        // Without a slash there is no atlas name at all, so the atlas held from the previous call
        // is let go too.
        sprite.SetSprite("coin");
        Assert.Null(sprite.OverrideSprite);
        Assert.Null(sprite.atlas);
    }

    [Fact]
    public void An_atlas_whose_bundle_is_not_open_warns_once_and_is_found_once_it_is()
    {
        var sprite = Sprite();

        // The bundle is in the shipped list but nobody has opened it, and SetSprite does not open
        // it.
        sprite.SetSprite("Late/star");
        Assert.Null(sprite.OverrideSprite);
        Assert.Equal(["Canvas/Icon: Load Atlas[Late] fail!"], Lines(LogLevel.Warning).Where(l => l.Contains("Atlas")));

        Open("atlas/late", "Late");
        // The earlier failure is not remembered: the same request succeeds once the bundle is
        // open, and the atlas enters the cache.
        sprite.SetSprite("Late/star");
        Assert.Equal("star", sprite.OverrideSprite?.Name);
        Assert.True(UISprite.LoadedAtlas.ContainsKey("Late"));
    }

    [Fact]
    public void A_quiet_request_warns_of_nothing_and_a_missing_sprite_of_a_found_atlas_is_warned_about()
    {
        Open("atlas/common", "Common");
        var sprite = Sprite();

        // Passing false silences the warning for the unopened atlas. The filter below also matches
        // "Atlas", so a warning from this call would break the comparison.
        sprite.SetSprite("Late/star", false);
        sprite.SetSprite("Common/crown");

        Assert.Equal(["Load <Sprite:Common/crown> Fail!"], Lines(LogLevel.Warning).Where(l => l.Contains("Sprite") || l.Contains("Atlas")));
    }

    [Fact]
    public void The_reference_table_redirects_an_atlas_name_to_its_bundle_and_cache_entry()
    {
        Open("atlas/common", "Common");
        // No bundle holds an atlas called "Shop"; the request can only succeed through this entry.
        // The cache is then keyed by the destination, so both names share one atlas.
        UGUITools.settings!.m_AtlasRef = new AtlasReference { m_Refs = [new AtlasReference.AtlasRef { source = "Shop", destina = "Common" }] };
        var sprite = Sprite();

        sprite.SetSprite("Shop/coin");

        Assert.Equal("coin", sprite.OverrideSprite?.Name);
        Assert.Equal(["Common"], UISprite.LoadedAtlas.Keys);
    }

    [Fact]
    public void A_destroyed_atlas_is_dropped_from_the_cache_and_fetched_again()
    {
        Open("atlas/common", "Common");
        var first = UISprite.LoadAtlas("Common", null)!;
        // A second atlas over the same texture takes the cache entry and is destroyed instead of
        // the bundle's own. The real one stays alive, so the later load can be compared with it by
        // reference.
        UISprite.LoadedAtlas["Common"] = new SpriteAtlas(first.Texture);
        var stale = UISprite.LoadedAtlas["Common"];
        EngineObject.Destroy(stale);
        Step();

        var again = UISprite.LoadAtlas("Common", null);

        Assert.Same(first, again);
    }

    [Fact]
    public void Setting_the_held_atlas_changes_nothing_and_clearing_it_keeps_the_shown_sprite()
    {
        Open("atlas/common", "Common");
        var sprite = Sprite();
        sprite.SetSprite("Common/coin");
        var shown = sprite.OverrideSprite;

        sprite.atlas = null;
        Assert.Same(shown, sprite.OverrideSprite);

        sprite.spriteName = "gem";
        Assert.Same(shown, sprite.OverrideSprite); // no atlas held, nothing to take it from
        // The name set while no atlas was held is looked up now, so the gem appears without
        // another SetSprite.
        sprite.atlas = UISprite.LoadAtlas("Common", null);
        Assert.Equal("gem", sprite.OverrideSprite?.Name);
    }

    [Fact]
    public void A_template_sprite_picks_up_its_atlas_when_enabled_and_a_missing_one_is_forgotten()
    {
        Open("atlas/common", "Common");
        var obj = new SceneObject("Tmpl");
        // The object is inactive before the widget is added, so the names are already in the
        // fields when it is first enabled.
        obj.SetActive(false);
        obj.AddComponent<RectTransform>().SetParent(canvas.Transform, false);
        var sprite = obj.AddComponent<UISprite>();
        sprite.m_AtlasName = "Common";
        sprite.m_SpriteName = "gem";

        obj.SetActive(true);
        Assert.Equal("gem", sprite.OverrideSprite?.Name);

        var other = Sprite("Other");
        other.m_AtlasName = "Common";
        other.m_SpriteName = "crown";
        // This widget was enabled before its names were filled in, so the lookup is called
        // directly. A sprite missing from a found atlas leaves the name null after the warning.
        other.InitAtlasSprite();
        Assert.Null(other.spriteName);
        Assert.Contains("Load <Sprite:Common/crown> Fail! @ Canvas/Other", Lines(LogLevel.Warning));
    }

    [Fact]
    public void Native_size_is_the_sprites_pixels_and_a_widget_without_a_sprite_draws_nothing()
    {
        Open("atlas/common", "Common");
        var sprite = Sprite<MeshSprite>();
        Assert.Equal(0, sprite.VertexCount());

        sprite.SetSprite("Common/gem");
        sprite.SetNativeSize();

        Assert.Equal(new Vector2(16f, 8f), sprite.RectTransform.Rect.Size);
        Assert.Equal(4, sprite.VertexCount());
    }

    [Fact]
    public void The_object_tween_picks_its_form_by_the_target_type()
    {
        Tessel.Tween.TqTween.Init();
        var sprite = Sprite();
        sprite.Type = Image.ImageType.Filled;

        // A string is no target the widget can tween, so no tween is made.
        Assert.Null(sprite.Tween(null, "half", 1f));
        // The float target drives the fill amount of this filled image. The colour given as start
        // does not fit that form, and the widget's own colour stays white.
        var fill = sprite.Tween(Color.Red, 0.5f, 0.2f)!;
        Step(10);

        Assert.Same(sprite, fill.tag);
        Assert.Equal(0.5f, sprite.FillAmount, 4);
        Assert.Equal(Color.White, sprite.Color);
    }

    [Fact]
    public void A_stand_alone_sprite_is_a_whole_texture_loaded_by_path_and_a_miss_is_warned_about()
    {
        var sprite = Sprite();
        var told = new List<(string Path, object? Asset, object? Param)>();

        // The bundle was not opened first, so the result arrives only after some steps. The sprite
        // covers the whole 32 by 32 texture, and the 7 comes back untouched in the callback.
        sprite.Load("Atlas/Common/CommonTex", (path, asset, param) => told.Add((path, asset, param)), 7);
        StepUntil(() => told.Count == 1, what: "the sprite");
        Assert.Equal(new Vector2(32f, 32f), sprite.OverrideSprite!.Rect.Size);
        Assert.Equal(("Atlas/Common/CommonTex", (object?)sprite.OverrideSprite, (object?)7), told[0]);

        // A path without an asset name is answered within the call, with a null asset, and the
        // shown sprite is removed.
        sprite.Load("Atlas/Common/", (path, asset, param) => told.Add((path, asset, param)), null);
        Assert.Equal(("Atlas/Common/", (object?)null, (object?)null), told[1]);
        Assert.Null(sprite.OverrideSprite);

        sprite.Load("Atlas/Common/Nothing", null, null);
        StepUntil(() => Lines(LogLevel.Warning).Any(l => l.Contains("Load <Sprite> Fail!")), what: "the warning");
        Assert.Contains("Canvas/Icon: Load <Sprite> Fail! path = 'Atlas/Common/Nothing'", Lines(LogLevel.Warning));
    }

    [Fact]
    public void Grey_scale_switches_the_material_and_reads_back()
    {
        var sprite = Sprite();

        sprite.grayscale = true;
        Assert.True(sprite.grayscale);
        Assert.Same(UGUITools.grayscaleMat, sprite.Material);

        sprite.grayscale = false;
        Assert.False(sprite.grayscale);
    }

    /// <summary>
    /// Gives the tests a way to run OnPopulateMesh and count what it emits; a fresh helper per call
    /// keeps earlier vertices out of the count.
    /// </summary>
    private sealed class MeshSprite : UISprite
    {
        public int VertexCount()
        {
            var mesh = new VertexHelper();
            OnPopulateMesh(mesh);
            return mesh.CurrentVertCount;
        }
    }
}
