/*
 * Checks the rendering, screen and sound functions that scripts reach through the global o. Each
 * test runs a Lua chunk with the inherited Run, then compares the text it returns or the state of
 * the engine object it changed. Give puts an engine object into a Lua global, so it must come
 * before the chunk that uses that name. A script error is expected through s.Error instead of Run.
 */
using OstraEngine;

namespace Tessel.Tests.LuaApi.LibOstraTests;

public sealed class LibOstraRenderingTests : LibOstraFixture
{
    /// <summary>
    /// The first argument is the starting mask, and each name after it sets or clears one bit.
    /// Water is 32 and Role is 256, so adding both to 0 gives 288, and taking Role from 288 leaves
    /// 32. Without names the mask comes back as it was. A mask of -1 has every bit set, so it holds
    /// Role too.
    /// </summary>
    [Theory]
    [InlineData("o.AddCullingMask(0, 'Water')", "32")]
    [InlineData("o.AddCullingMask(0, 'Water', 'Role')", "288")]
    [InlineData("o.AddCullingMask(7)", "7")]
    [InlineData("o.DelCullingMask(288, 'Role')", "32")]
    [InlineData("tostring(o.HasCullingMask(-1, 'Role'))", "true")]
    [InlineData("tostring(o.HasCullingMask(32, 'Role'))", "false")]
    public void Culling_masks_change_by_layer_name(string call, string expected) =>
        Assert.Equal(expected, Run("return " + call));

    [Fact]
    public void Materials_are_set_with_empty_slots_and_cleared_with_the_renderer_off()
    {
        var renderer = Give("r", new SceneObject("R").AddComponent<MeshRenderer>());
        renderer.Enabled = false;
        var material = Give("m", new Material((Shader?)null));
        // The count of 2 fixes the number of slots, and the one material given leaves the second
        // slot null. The call also turns the disabled renderer back on.
        Run("o.SetMaterials(r, 2, m)");
        Assert.True(renderer.Enabled);
        Assert.Equal([material, null], renderer.SharedMaterials);
        Run("o.ClsMaterials(r)");
        Assert.False(renderer.Enabled);
        // Clearing leaves one null slot, not an empty array.
        Assert.Equal([null], renderer.SharedMaterials);
        Assert.Contains("at most", s.Error("o.SetMaterials(r, 1000000)"));
    }

    [Fact]
    public void Material_properties_take_numbers_colours_and_vectors_and_skip_plain_tables()
    {
        var renderer = Give("r", new SceneObject("R").AddComponent<MeshRenderer>());
        Run("""
            local C = lgetmetatable('OstraEngine.Color')
            local V4 = lgetmetatable('OstraEngine.Vector4')
            o.SetMaterialProperty(r, {
                _Strength = 0.5,
                _Tint = '#FF0000',
                _Rim = setmetatable({r = 0, g = 1, b = 0, a = 1}, C),
                _Offset = setmetatable({x = 1, y = 2, z = 3, w = 4}, V4),
                _Plain = {x = 1},
            })
            """);
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Equal(0.5f, block.GetFloat("_Strength"));
        Assert.Equal(new Vector4(1, 0, 0, 1), block.GetVector("_Tint"));
        Assert.Equal(new Vector4(0, 1, 0, 1), block.GetVector("_Rim"));
        Assert.Equal(new Vector4(1, 2, 3, 4), block.GetVector("_Offset"));
        // A table without the metatable of an engine type is skipped without an error, and the
        // other properties of the same call are still set.
        Assert.False(block.HasProperty("_Plain"));
    }

    [Fact]
    public void Screen_coordinates_scale_viewport_fractions_to_pixels()
    {
        var expected = $"{Screen.Width * 0.5} {Screen.Height * 0.25}";
        Assert.Equal(expected, Run("local p = o.GetScreenCoord(Native.OstraEngine.Vector2(0.5, 0.25)) return p.x .. ' ' .. p.y"));
        Assert.Equal("0 0", Run("local p = o.GetScreenCoord() return p.x .. ' ' .. p.y"));
    }

    [Fact]
    public void Sound_calls_without_a_playing_event_return_nothing_and_keep_the_stack()
    {
        // select('#') counts returned values, so 0 means that nothing came back, which a
        // comparison with nil could not tell from a returned nil.
        Assert.Equal("0 0 0", Run("return select('#', o.SetAudioParams('ui/click', {volume = 1})) .. ' ' .. select('#', o.PlayAudio('')) .. ' ' .. select('#', o.StopAudio('ui/click'))"));
        Assert.Equal("boolean boolean number", Run("return type(o.GetAudioMute('SFX')) .. ' ' .. type(o.GetAudioPause('SFX')) .. ' ' .. type(o.GetAudioVolume('SFX'))"));
    }
}
