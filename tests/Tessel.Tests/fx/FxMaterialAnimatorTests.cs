/*
 * Checks components that animate a renderer's material over time: colour, float, vector, texture
 * offset and scale, a delayed colour curve, a sprite sheet and a scrolling aim line. Node gives
 * each renderer the same shared material; a test adds an animator, advances fixed frames with
 * Step, and reads the values back from the renderer's current material. Several expectations
 * depend on whether a component reads its clock before or after the frame's advance.
 */
using FX;
using OstraEngine;

namespace Tessel.Tests.Fx;

public class FxMaterialAnimatorTests : ClientTest
{
    /// <summary>
    /// A quarter is exact in binary, so sums of frames are exact and the tests can compare values
    /// for equality.
    /// </summary>
    private const float Tick = 0.25f;

    /// <summary>
    /// Given to all nodes on purpose: an animator writing to it directly would change the other
    /// renderers as well.
    /// </summary>
    private readonly Material shared = new((Shader?)null) { Name = "Shared" };

    private MeshRenderer Node(string name = "Node")
    {
        var rdr = new SceneObject(name).AddComponent<MeshRenderer>();
        rdr.SharedMaterial = shared;
        return rdr;
    }

    /// <summary>
    /// Reads whatever material the renderer holds at that moment, which is its own copy once an
    /// animator has run.
    /// </summary>
    private static Color ColorOf(Renderer rdr) => rdr.SharedMaterial!.GetColor("_Color");

    [Fact]
    public void A_colour_animator_fades_its_own_material_copy_from_white_to_black_in_a_second_then_stays_black()
    {
        var rdr = Node();
        var other = Node("Other");
        // Red lies nowhere between white and black, so a write that reached the shared material
        // would be noticed.
        shared.SetColor("_Color", Color.Red);
        rdr.SceneObject.AddComponent<FxMaterialColor>();

        Step(2, Tick);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), ColorOf(rdr));
        // This brings the time to 1.5 s, past the one-second run, to show that the fade holds its
        // end and does not start over.
        Step(4, Tick);

        Assert.Equal(Color.Black, ColorOf(rdr));
        Assert.NotSame(shared, rdr.SharedMaterial);
        Assert.Equal(Color.Red, ColorOf(other));
        Assert.Equal(Color.Red, shared.GetColor("_Color"));
    }

    [Fact]
    public void A_curve_that_leaves_the_unit_range_gives_the_end_value_and_a_speed_of_0_holds_the_start()
    {
        // At 0.75 s the curve reads 1.5. Unlimited, that would give 2 + 1.5 × 2 = 5; held to 1 it
        // gives the end value 4.
        var fast = Node().SceneObject.AddComponent<FxMaterialFloat>();
        (fast.m_Property, fast.m_From, fast.m_To, fast.m_Curve) = ("_Glow", 2f, 4f, AnimationCurve.Linear(0f, 0f, 1f, 2f));
        var held = Node("Held").SceneObject.AddComponent<FxMaterialFloat>();
        (held.m_Property, held.m_From, held.m_To, held.m_Speed) = ("_Glow", 2f, 4f, 0f);

        Step(3, Tick);

        Assert.Equal(4f, fast.m_Rdr!.SharedMaterial!.GetFloat("_Glow"));
        Assert.Equal(2f, held.m_Rdr!.SharedMaterial!.GetFloat("_Glow"));
    }

    [Fact]
    public void Offset_scale_and_vector_animators_write_their_kind_of_property()
    {
        var rdr = Node();
        // Three animators on one renderer must write to the same material copy, or the later ones
        // would hide the work of the others.
        rdr.SceneObject.AddComponent<FxMaterialOffset>();
        rdr.SceneObject.AddComponent<FxMaterialScale>();
        var vector = rdr.SceneObject.AddComponent<FxMaterialVector>();
        (vector.m_Property, vector.m_To) = ("_Wind", new Vector4(4f, 0f, 0f, 8f));

        Step(2, Tick);

        var material = rdr.SharedMaterial!;
        Assert.Equal(new Vector2(0.5f, 0.5f), material.MainTextureOffset);
        Assert.Equal(new Vector2(0.5f, 0.5f), material.MainTextureScale);
        // This one vector carries both the texture's scale and its offset, so neither animator may
        // overwrite the other's half.
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 0.5f), material.GetVector("_MainTex_ST"));
        Assert.Equal(new Vector4(2f, 0f, 0f, 4f), material.GetVector("_Wind"));
    }

    [Fact]
    public void An_animator_without_a_renderer_switches_itself_off()
    {
        var animator = new SceneObject("Bare").AddComponent<FxMaterialColor>();

        Step(1, Tick);

        Assert.False(animator.Enabled);
    }

    [Fact]
    public void A_curve_colour_keeps_its_start_colour_through_its_delay_and_freezes_while_the_effect_is_paused()
    {
        var rdr = Node();
        rdr.Materials = [new Material((Shader?)null), new Material((Shader?)null)];
        var fade = rdr.SceneObject.AddComponent<FxCurveColor>();
        (fade.fromColor, fade.toColor, fade.delay) = (Color.White, Color.Black, 0.5f);
        // Reset puts the clock at minus the delay and applies the start colour, so it has to
        // follow the assignments above.
        fade.Reset();

        // The clock goes from -0.5 to 0 in these two frames, so the fade has not begun.
        Step(2, Tick);
        Assert.Equal(Color.White, ColorOf(rdr));
        // The curve is read at the clock before the frame's advance: 0, then 0.25.
        Step(2, Tick);
        Assert.Equal(new Color(0.75f, 0.75f, 0.75f, 1f), ColorOf(rdr));
        // The colour goes to every material of the renderer, not just the first.
        Assert.Equal(new Color(0.75f, 0.75f, 0.75f, 1f), rdr.SharedMaterials[1]!.GetColor("_Color"));

        Time.TimeScale = 0f;
        Step(3, Tick);
        Assert.Equal(0.5f, fade.time);
        // The clock stands at 0.5, where the curve would give 0.5, but the last colour drawn
        // stays: a paused effect does not write at all.
        Assert.Equal(new Color(0.75f, 0.75f, 0.75f, 1f), ColorOf(rdr));

        fade.Reset();
        // Reset takes effect at once, without waiting for a frame.
        Assert.Equal(Color.White, ColorOf(rdr));
        Assert.Equal(-0.5f, fade.time);
    }

    [Fact]
    public void A_sprite_sheet_steps_through_its_columns_and_rows()
    {
        var sheet = Node().SceneObject.AddComponent<FxUVdh>();
        var seen = new Dictionary<float, Vector2>();

        // 0.0625 s frames: the sheet frame is read from the clock before each advance.
        for (var i = 0; i < 14; i++)
        {
            // The clock before the step is the key, since that is the value the offsets are
            // computed from; 0.0625 is exact in binary, so the lookups below match.
            var before = sheet.time;
            Step(1, 0.0625f);
            seen[before] = new Vector2(sheet.offsetX, sheet.offsetY);
        }

        var material = sheet.SceneObject.GetComponent<Renderer>()!.SharedMaterial!;
        Assert.Equal(new Vector2(0.25f, 0.25f), material.MainTextureScale);
        Assert.Equal(new Vector2(0f, 0f), seen[0.1875f]);
        Assert.Equal(new Vector2(0.25f, 0f), seen[0.25f]);
        // The column is not wrapped: the fifth picture gives x = 4 × 0.25 = 1, which a repeating
        // texture shows as column 0, while y moves one row down by 0.25.
        Assert.Equal(new Vector2(1f, -0.25f), seen[0.8125f]);
        Assert.Equal(new Vector2(sheet.offsetX, sheet.offsetY), material.MainTextureOffset);
    }

    [Fact]
    public void An_aim_line_scrolls_its_texture_one_height_a_second_from_when_it_was_enabled()
    {
        var line = Node().SceneObject.AddComponent<FxUVAimLine>();

        // The first frame draws offset 0, so five frames amount to 4 × 0.25 = 1.
        Step(5, Tick);
        Assert.Equal(new Vector2(0f, 1f), line.m_Rdr!.SharedMaterial!.MainTextureOffset);

        line.Enabled = false;
        line.Enabled = true;
        // Enabling again restarts the scroll, and its first frame is at 0 once more.
        Step(1, Tick);
        Assert.Equal(Vector2.Zero, line.m_Rdr!.SharedMaterial!.MainTextureOffset);
    }
}
