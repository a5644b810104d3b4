/*
 * Plays the same sweeping effect three times in a row and checks that each use starts from the
 * pose in the template, whether the instance comes back from a pool or not. The constructor writes
 * both variants, which differ only in name and m_Pooled, and opens their folder. Each use is
 * turned to a new angle, run for six frames and measured, then left to end before the next begins.
 */
using FX;
using OstraEngine;

namespace Tessel.Tests.Fx;

/// <summary>A blade's sweep (a turning node carrying a trail, a node moving out, a node turning on its own) used again and again.</summary>
public class FxSweepReuseTests : FxTest
{
    private const float Tick = 1f / 30f;

    /// <summary>
    /// Three moving nodes share a life of 0.5 s without a fade: Sweep turns in its parent's space
    /// and carries the trail, Dart moves outward, and Compass turns in world space.
    /// </summary>
    private static string Sweep(string name, bool pooled) => Effect(name,
        $"\"m_Follow\": true, \"m_Fading\": false, \"m_Pooled\": {(pooled ? "true" : "false")}, \"m_AutoDespwan\": 0.5",
        """{ "type": "FxBoneType", "fields": { "point": "Foot" } }""",
        """
        { "name": "Sweep", "position": [0, 1, 0], "rotation": [0, -80, 0],
          "components": [ { "type": "FxRotate", "fields": { "m_Speed": 300 } } ],
          "children": [ { "name": "Edge", "position": [0, 0, 0.75],
                          "components": [ { "type": "FxMotionTrail", "fields": { "m_time": 0.5, "m_minDistance": 0.02 } } ] } ] },
        { "name": "Dart", "position": [0, 0, 1], "components": [ { "type": "FxPosition", "fields": { "m_Speed": 3 } } ] },
        { "name": "Compass", "components": [ { "type": "FxRotate", "fields": { "m_Speed": 90, "m_Global": true } } ] }
        """);

    public FxSweepReuseTests()
    {
        WriteTemplates("fx/battle", ("Pooled", Sweep("Pooled", true)), ("Unpooled", Sweep("Unpooled", false)));
        StartAssets("fx/battle");
        Open("fx/battle");
    }

    [Theory]
    [InlineData("battle/Pooled")]
    [InlineData("battle/Unpooled")]
    public void Every_use_sweeps_the_same_arc_from_the_template_and_records_its_trail(string name)
    {
        var unit = Unit(1, 0f);
        for (var use = 0; use < 3; use++)
        {
            FxTool.PlayFx(unit, unit, name, null);
            var fx = Assert.Single(Shown(unit)).go.Transform;
            // Each use is placed another way: the node turning on its own starts from the new placement.
            fx.Rotation = Quaternion.Euler(0f, 90f * use, 0f);
            var trail = fx.GetComponentInChildren<FxMotionTrail>(true)!;

            Step(6, Tick);

            // Six frames are 0.2 s, so the sweep has gone from -80 to -20 degrees. A reused
            // instance that kept its old angle would be far off.
            var turned = Quaternion.Euler(0f, -80f + (300f * 6 * Tick), 0f);
            Assert.True(Quaternion.Angle(turned, fx.Find("Sweep")!.LocalRotation) < 0.1f, $"use {use}: sweep at {fx.Find("Sweep")!.LocalRotation}");
            // Starting from 1 at 3 units a second, Dart must stand at 1.6.
            Assert.Equal(1f + (3f * 6 * Tick), fx.Find("Dart")!.LocalPosition.Z, 3);
            // Compass is measured in world space, so the placement counts: 18 degrees in the first
            // use, 108 in the second, 198 in the third.
            var compass = Quaternion.Euler(0f, (90f * use) + (90f * 6 * Tick), 0f);
            Assert.True(Quaternion.Angle(compass, fx.Find("Compass")!.Rotation) < 0.1f, $"use {use}: compass at {fx.Find("Compass")!.Rotation}");
            Assert.InRange(trail.SectionCount, 4, 10);

            // Brings the total to 0.7 s, past the lifetime, so the next use finds the unit without
            // an effect.
            Step(15, Tick);
            Assert.Empty(Shown(unit));
        }
    }
}
