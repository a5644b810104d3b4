/*
 * Checks the libostra functions that reach beyond single objects: logging, scenes and ray casts.
 * Each chunk runs through Run with the library as the global o, and the outcome is read from the
 * returned text, the captured log lines or the active scene.
 */
using OstraEngine;

namespace Tessel.Tests.LuaApi.LibOstraTests;

public sealed class LibOstraAppTests : LibOstraFixture
{
    /// <summary>
    /// The first case drops a W line because the current level is E. Position 0 puts the marker LUA
    /// before the formatted text, giving "LUAat x", and nil for both arguments uses a default level
    /// that passes at W.
    /// </summary>
    [Theory]
    [InlineData(LogMgr.LogLevel.E, "o.Log(-1, 'W', 'dropped')", null)]
    [InlineData(LogMgr.LogLevel.D, "o.Log(-1, 'E', 'kept {0}', 7)", "kept 7")]
    [InlineData(LogMgr.LogLevel.D, "o.Log(0, 3, 'at {0}', 'x')", "LUAat x")]
    [InlineData(LogMgr.LogLevel.W, "o.Log(nil, nil, 'default level')", "default level")]
    public void Log_filters_by_level_and_prefixes_the_position_marker(LogMgr.LogLevel current, string call, string? expected)
    {
        LogMgr.logLevel = current;
        // Earlier lines are skipped by count, so only what this call logged is judged.
        var before = logged.Count;
        Run(call);
        var lines = logged.Skip(before).Select(m => m.Text).ToList();
        if (expected == null)
            Assert.Empty(lines);
        else
            Assert.Contains(lines, t => t.EndsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Scenes_are_asked_for_and_activated_by_name()
    {
        Assert.Equal("false false", Run("return tostring(o.IsLevelLoaded('Nowhere')) .. ' ' .. tostring(o.ActiveLevel('Nowhere'))"));
        var active = SceneManager.ActiveScene;
        Assert.Equal("false", Run("return tostring(o.ActiveLevel('Kept'))"));
        // A failed activation must leave the current scene as it was.
        Assert.Same(active, SceneManager.ActiveScene);
        Assert.Contains("string expected", s.Error("o.IsLevelLoaded({})"));
    }

    [Fact]
    public void A_ray_from_the_screen_hits_a_collider_and_misses_without_a_mask()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.SceneObject.Tag = "MainCamera";
        var box = new SceneObject("Box");
        box.AddComponent<BoxCollider>();
        box.Transform.Position = new Vector3(0, 0, 10);
        Step();
        var centre = $"Native.OstraEngine.Vector2({Screen.Width / 2}, {Screen.Height / 2})";
        // The box is one unit deep and centred at z = 10, so the ray from the camera at the origin
        // meets its near face at 9.5.
        Assert.Equal("Box 9.5", Run($"local p, hit = o.Raycast(nil, {centre}, 100, -1) return hit.Name .. ' ' .. p.z"));
        Assert.Equal("0", Run($"return select('#', o.Raycast(nil, {centre}, 100, 0))"));
    }
}
