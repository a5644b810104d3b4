/*
 * Covers components that adjust text meshes or report layout sizes, the JSON settings and the
 * trimming of sprite paths. The constructor gives each test a fresh canvas, under which the layout
 * tests parent their objects. The fitter tests set the fields first and then call the calculate
 * method by hand, because the preferred sizes are its result.
 */
using OstraEngine;
using Tessel.UGUI;

namespace Tessel.Tests.UI;

public class FitterTests : ClientTest
{
    private readonly Canvas canvas;

    public FitterTests() => canvas = new SceneObject("Canvas").AddComponent<Canvas>();

    [Fact]
    public void Bottom_alignment_lines_each_glyph_up_with_the_lowest_bottom_of_its_line()
    {
        var label = new SceneObject("Label").AddComponent<UILabel>();
        label.Transform.SetParent(canvas.Transform, false);
        label.RectTransform.SizeDelta = new Vector2(400f, 200f);
        label.text = "ag<size=30>B</size>\nxy";
        var align = label.SceneObject.AddComponent<TextAlign>();
        align.m_Anchor = TextAlign.Anchor.Bottom;
        var mesh = new VertexHelper();
        var generator = label.CachedTextGenerator;
        generator.Populate(label.text, label.GetGenerationSettings(label.RectTransform.Rect.Size));
        // The last four vertices are left out, so the mesh holds one quad for each character of
        // the text.
        foreach (var vertex in generator.Verts.Take(generator.VertexCount - 4))
            mesh.AddVert(vertex);

        align.ModifyMesh(mesh);

        // Markup keeps its quads, so indices count the raw text: a is 0, g is 1, the nine
        // characters of <size=30> are 2 to 10 and B is 11. The closing tag takes 12 to 18 and the
        // line feed 19, which puts x at 20 and y at 21.
        var bottoms = Bottoms(mesh, [0, 1, 11]);
        Assert.Equal(bottoms[0], bottoms[1], 3);
        Assert.Equal(bottoms[0], bottoms[2], 3);
        var second = Bottoms(mesh, [20, 21]);
        Assert.Equal(second[0], second[1], 3);
        // Lines are aligned separately, so the second keeps a bottom of its own.
        Assert.NotEqual(bottoms[0], second[0]);
    }

    /// <summary>
    /// Reads the Y of the fourth vertex in each character's quad, a bottom corner; character 11
    /// gives vertex 11 × 4 + 3 = 47.
    /// </summary>
    private static float[] Bottoms(VertexHelper mesh, int[] characters)
    {
        var vertex = default(UIVertex);
        var result = new float[characters.Length];
        for (var i = 0; i < characters.Length; i++)
        {
            mesh.PopulateUIVertex(ref vertex, (characters[i] * 4) + 3);
            result[i] = vertex.Position.Y;
        }
        return result;
    }

    /// <summary>
    /// Height is width over ratio, so 200 / 2 gives 100. The ratio -1 gives 200, the same as a
    /// ratio of one would, and the preset height of 50 plays no part.
    /// </summary>
    [Theory]
    [InlineData(2f, 100f)]
    [InlineData(-1f, 200f)]
    public void A_width_controlled_sprite_reports_its_height_from_the_ratio(float ratio, float height)
    {
        var fitter = new SceneObject("Sprite").AddComponent<SpriteSizeFitter>();
        fitter.Transform.SetParent(canvas.Transform, false);
        fitter.aspectMode = AspectRatioFitter.AspectMode.WidthControlsHeight;
        fitter.aspectRadio = ratio;
        fitter.width = 200f;
        fitter.height = 50f;

        fitter.CalculateLayoutInputVertical();

        Assert.Equal(height, fitter.PreferredHeight, 3);
    }

    [Fact]
    public void A_label_fitter_reports_the_text_width_plus_its_margin()
    {
        var label = new SceneObject("Label").AddComponent<UILabel>();
        label.Transform.SetParent(canvas.Transform, false);
        label.text = "measure me";
        var fitter = label.SceneObject.AddComponent<LabelSizeFitter>();
        fitter.m_Padding = new Vector2(10f, 0f);
        Assert.Equal(-1f, fitter.MinWidth);
        // Must be on before the calculation; until then the fitter reports -1 as its minimum
        // width.
        fitter.autoWidth = true;

        fitter.CalculateLayoutInputHorizontal();

        Assert.Equal(label.PreferredWidth + 10f, fitter.PreferredWidth, 3);
    }

    [Fact]
    public void The_settings_read_their_fields_and_name_an_unknown_one()
    {
        var settings = Tessel.UGUI.Settings.FromJson("""{ "m_AtlasRoot": "sprites/", "m_LongpressTime": 0.8 }""", "builtin/UGUISettings");
        Assert.Equal("sprites/", settings.atlasRoot);
        Assert.Equal(0.8f, settings.longpressTime);
        // The JSON doesn't mention the language, so the default stays.
        Assert.Equal("cn", settings.defaultLang);

        Tessel.UGUI.Settings.FromJson("""{ "m_AtlasRot": "x" }""", "builtin/UGUISettings");

        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("m_AtlasRot", StringComparison.Ordinal));
    }

    /// <summary>
    /// In turn: a vector without its y, a number where an object belongs, text where a number
    /// belongs, an array as the root, and JSON that breaks off. Each logs an error that starts with
    /// the resource name, and loading returns settings instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("""{ "m_DefRes": { "x": 960 } }""")]
    [InlineData("""{ "m_DefRes": 3 }""")]
    [InlineData("""{ "m_LongpressTime": "soon" }""")]
    [InlineData("""[ 1, 2 ]""")]
    [InlineData("""{ "m_AtlasRoot": """)]
    public void Malformed_settings_are_logged_and_keep_their_defaults(string json)
    {
        var settings = Tessel.UGUI.Settings.FromJson(json, "builtin/UGUISettings");

        Assert.Equal(0.5f, settings.longpressTime);
        Assert.Contains(Lines(LogLevel.Error), l => l.StartsWith("builtin/UGUISettings", StringComparison.Ordinal));
    }

    /// <summary>
    /// The folder is matched without regard to case, and a path that doesn't start with it comes
    /// back unchanged.
    /// </summary>
    [Theory]
    [InlineData("atlas/icons/coin", "icons/coin")]
    [InlineData("ATLAS/icons/coin", "icons/coin")]
    [InlineData("icons/coin", "icons/coin")]
    public void A_state_sprite_path_loses_the_atlas_folder_only_when_it_starts_with_it(string path, string stripped) =>
        Assert.Equal(stripped, SpriteTransition.StripAtlasRoot(path));
}
