/*
 * Checks how skins are recoloured, faded, swapped, listed and looked up, and how a mechanism shows
 * its parts. Each test builds small scene objects, mostly through Renderer and Mat, makes the
 * change, then reads the result back from property blocks, MeshTools or the enabled flags. Fades
 * run as routines on a Runner and advance as the test steps the engine, so their results are read
 * only after Step.
 */
using System.Collections;
using OstraEngine;
using World.View;

namespace Tessel.Tests.World.View;

public class SkinTests : ClientTest
{
    /// <summary>A behaviour to run the fades on.</summary>
    private sealed class Runner : Behaviour
    {
    }

    private static MeshRenderer Renderer(string name, Material? mat)
    {
        var rdr = new SceneObject(name).AddComponent<MeshRenderer>();
        rdr.SharedMaterial = mat;
        return rdr;
    }

    private static Material Mat(string name, Texture? main = null)
    {
        // The material has no shader, so the colour and texture that the tests rely on are set
        // here by hand.
        var mat = new Material((Shader?)null) { Name = name };
        mat.SetColor(ShaderIDs.Color, Color.White);
        if (main != null)
            mat.SetTexture(ShaderIDs.MainTex, main);
        return mat;
    }

    [Fact]
    public void A_material_swap_keeps_the_main_texture_whether_the_old_material_or_the_block_held_it()
    {
        var set = new MaterialSet(Mat("Toon"));
        var painted = new Texture2D(2, 2);
        var byMaterial = Renderer("a", Mat("Old", painted));
        var inBlock = Renderer("b", Mat("Bare"));
        // The bare material has no main texture, so this block is the only source of painted for
        // the second renderer. The _Junk value is there to prove that a swap doesn't carry over
        // everything in the old block.
        var block = new MaterialPropertyBlock();
        block.SetTexture(ShaderIDs.MainTex, painted);
        block.SetFloat("_Junk", 3f);
        inBlock.SetPropertyBlock(block);

        ObjViewExt.ResetSkinMat([byMaterial, inBlock], set, MaterialSet.Blend.Fade, true);

        foreach (var rdr in new[] { byMaterial, inBlock })
        {
            var after = new MaterialPropertyBlock();
            rdr.GetPropertyBlock(after);
            // Both renderers are read through their block, so for the first one the swap must have
            // moved the texture there from its old material.
            Assert.Same(painted, after.GetTexture(ShaderIDs.MainTex));
            Assert.False(after.HasProperty("_Junk"));
            Assert.Equal("Toon Fade Toon", rdr.SharedMaterial!.Name);
        }
    }

    [Fact]
    public void A_skin_fade_reaches_its_alpha_and_ends_when_its_skins_are_gone()
    {
        var runner = new SceneObject("Runner").AddComponent<Runner>();
        var kept = Renderer("kept", Mat("K"));
        var lost = Renderer("lost", Mat("L"));

        var done = runner.StartRoutine(ObjViewExt.FadingView([kept], 1f, 0.5f, 0.2f));
        // This fade gets 5 where the other gets 0.2, so that it is still under way when its only
        // skin is destroyed after the first step.
        var cut = runner.StartRoutine(ObjViewExt.FadingView([lost], 1f, 0f, 5f));
        Step();
        EngineObject.Destroy(lost.SceneObject);
        Step(10);

        Assert.True(done.IsDone);
        Assert.Equal(0.5f, MeshTools.GetColor(kept, ShaderIDs.Color).A, 3);
        Assert.True(cut.IsDone);
        // A routine that stopped on an error must not pass as one that ended by itself, so Failed
        // is checked besides IsDone.
        Assert.False(cut.Failed);
    }

    [Fact]
    public void A_view_at_alpha_0_hides_its_skins_and_stops_its_agent_until_it_shows_again()
    {
        var kit = new ViewKit();
        var view = ViewKit.NewView<RoleView>();
        view.Subscribe(kit.Role(1));
        ViewKit.NewModel<ObjAnim>(view, out var skin);
        var agent = view.agent!;

        ObjViewExt.SetViewAlpha(view, 0f, null);
        // Both flags are copied before the second call, because alpha 0.5 turns the skin and the
        // agent on again.
        var hidden = (skin.Enabled, agent.Enabled);
        ObjViewExt.SetViewAlpha(view, 0.5f, null);

        Assert.Equal((false, false), hidden);
        Assert.Equal((true, true), (skin.Enabled, agent.Enabled));
        Assert.Equal(0.5f, MeshTools.GetColor(skin, ShaderIDs.Color).A, 3);
    }

    [Fact]
    public void A_run_time_skin_added_twice_is_listed_once_and_takes_the_master_colour_again()
    {
        var dyn = new SceneObject("Body").AddComponent<DynamicSkins>();
        dyn.m_Master = Renderer("master", Mat("M"));
        MeshTools.SetColor(dyn.m_Master, ShaderIDs.Color, Color.Red);
        var cloak = Renderer("cloak", Mat("C"));

        dyn.AddSkin(cloak, true);
        // Blue is painted between the two adds to make the second one visible: without it the
        // cloak would still be red from the first, and a skipped recolour would go unnoticed.
        MeshTools.SetColor(cloak, ShaderIDs.Color, Color.Blue);
        dyn.AddSkin(cloak, true);
        var skins = new List<Component>();
        dyn.GetSkins(skins);

        Assert.Equal([dyn.m_Master, cloak], skins);
        Assert.Equal(Color.Red, MeshTools.GetColor(cloak, ShaderIDs.Color));
    }

    [Theory]
    [InlineData("face1", true, 1f, false)]
    [InlineData("bang", true, 2f, true)]
    [InlineData("bang_H", false, 0f, false)]
    [InlineData("none", false, 0f, false)]
    public void A_skin_is_found_in_the_atlas_by_its_name_without_the_hair_mark(string name, bool found, float x, bool subhair)
    {
        // The mark is dropped from the stored name, not from the one asked for: "bang" finds the
        // entry "bang_H" and reports hair, while "bang_H" finds nothing. The entries start at x 1
        // and 2, so uv.X tells which was hit, and a miss leaves 0.
        var atlas = new SceneObject("Atlas").AddComponent<SkinAtlas>();
        atlas.m_List.Add(new SkinAtlas.SkinTex("face1", new Rect(1, 0, 1, 1)));
        atlas.m_List.Add(new SkinAtlas.SkinTex("bang_H", new Rect(2, 0, 1, 1)));

        Assert.Equal(found, atlas.FindSkinUV(name, out var uv, out var hair));
        Assert.Equal((x, subhair), (uv.X, hair));
    }

    [Fact]
    public void A_mechanism_shows_the_part_of_its_status()
    {
        var door = new SceneObject("Door").AddComponent<MechAnim>();
        var shut = new SceneObject("Shut");
        var open = new SceneObject("Open");
        door.m_Status = [new MechAnim.MechStatus { status = 0, go = shut }, new MechAnim.MechStatus { status = 1, go = open }];

        door.OnStatusChanged(1);

        // The two flags are compared together, since showing the part for status 1 must also turn
        // off the part for status 0.
        Assert.Equal((false, true), (shut.ActiveSelf, open.ActiveSelf));
    }
}
