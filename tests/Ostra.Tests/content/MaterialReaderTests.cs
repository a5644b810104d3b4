/*
 * Reads one material whose shader and texture do not exist, and checks that its other values
 * survive, that the read does not fail, and that each missing name appears in a warning.
 */
using System.Text;

namespace OstraEngine.Tests;

public sealed class MaterialReaderTests : EngineTest
{
    [Fact]
    public void A_material_reads_its_values_and_draws_a_missing_texture_or_shader_glaringly_with_a_warning()
    {
        var json = """{ "shader": "No/Such", "properties": { "_Gloss": 0.5, "_Color": [1, 0.5, 0, 1], "_MainTex": "FX/Gone/ring" } }""";

        var material = MaterialReader.Read(Encoding.UTF8.GetBytes(json), "Ring.material", "Ring");

        Assert.Null(material.Shader);
        Assert.Equal(0.5f, material.GetFloat("_Gloss"));
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), material.GetColor("_Color"));
        // The missing texture becomes a magenta one instead of null, while the missing shader
        // stays null on the material.
        var texture = Assert.IsType<Texture2D>(material.GetTexture("_MainTex"));
        Assert.Equal(new Color(1f, 0f, 1f, 1f), texture.GetPixel(0, 0));
        Assert.Contains(Logged, m => m.Level == LogLevel.Warning && m.Text.Contains("\"No/Such\"", StringComparison.Ordinal));
        Assert.Contains(Logged, m => m.Level == LogLevel.Warning && m.Text.Contains("\"FX/Gone/ring\"", StringComparison.Ordinal));
    }
}
