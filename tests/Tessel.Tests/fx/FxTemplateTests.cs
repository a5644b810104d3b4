/*
 * Loads an effect template from JSON and checks that its component fields are read and that each
 * copy is complete in itself. The test writes the text as a builtin resource, loads it, makes two
 * copies, activates them and runs one frame. It then looks into both copies for their own trail
 * object, node references, curves and gradients, and finally makes sure the template was left
 * untouched.
 */
using FX;
using OstraEngine;

namespace Tessel.Tests.Fx;

/// <summary>Effect templates written as content: their components' fields read, and every copy made whole.</summary>
public class FxTemplateTests : ClientTest
{
    /// <summary>
    /// References name nodes of the same template and may point forward: Blade refers to Tip, which
    /// is declared after it, and to itself. The root is inactive, so its copies have to be
    /// activated before their parts start.
    /// </summary>
    private const string Swing = """
        { "name": "Swing", "active": false,
          "components": [ { "type": "FxCtrl" } ],
          "children": [
            { "name": "Blade", "components": [ { "type": "FxMotionTrail", "fields": { "m_time": 0.5, "m_endWidth": 0 } },
                                               { "type": "FxSwingNode", "fields": { "m_Nodes": [
                                                   { "m_Node": { "ref": "Tip" }, "m_PosTar": { "ref": "Blade" }, "m_RotTar": { "ref": "Blade" }, "m_Speed": 10 } ] } } ] },
            { "name": "Tip", "components": [ { "type": "MeshRenderer" },
                                             { "type": "FxMaterialColor", "fields": { "m_Curve": [[0, 0], [0.5, 1]], "m_To": [1, 0, 0, 1] } },
                                             { "type": "FxUVdh", "fields": { "countX": 2, "countY": 2 } } ] },
            { "name": "Ghost", "components": [ { "type": "FxTrailShadow", "fields": {
                                                   "m_Length": 0.3, "m_Gradient": { "colors": [[0, 1, 1, 1]], "alphas": [[0, 1], [1, 0]] } } } ] },
            { "name": "Shake", "components": [ { "type": "FxShakeCamera", "fields": { "m_ShakeOffset": 0.2, "m_ShakeDuration": 0.5 } } ] },
            { "name": "Lines", "components": [ { "type": "LineRenderer" },
                                               { "type": "FxLinkedRibbon", "fields": { "m_Segments": 8, "m_Line": { "ref": "Lines" }, "m_LookPoint": "Body" } },
                                               { "type": "FxStretched", "fields": { "axis": "Vert", "direction": "Z" } } ] }
          ] }
        """;

    [Fact]
    public void An_effect_template_of_these_components_reads_and_every_copy_makes_its_own_trail_object()
    {
        // The resource has to be written before it can be loaded by its name.
        WriteBuiltin("Swing.json", Swing);
        var template = Resources.Load<SceneObject>("Swing")!;

        var first = EngineObject.Instantiate(template);
        var second = EngineObject.Instantiate(template);
        first.SetActive(true);
        second.SetActive(true);
        Step();

        foreach (var copy in new[] { first, second })
        {
            var blade = copy.Transform.Find("Blade")!;
            // One frame after activation each copy must have exactly one Trail child: none would
            // mean that it was not made, two that it was made twice or copied along.
            Assert.Single(blade, child => child.Name == "Trail");
            var trail = blade.SceneObject.GetComponent<FxMotionTrail>()!;
            Assert.Equal((0.5f, 0f), (trail.m_time, trail.m_endWidth));
            // The reference must lead to the Tip of this very copy, not to that of the template or
            // of the other copy.
            Assert.Same(copy.Transform.Find("Tip"), blade.SceneObject.GetComponent<FxSwingNode>()!.m_Nodes[0].m_Node);
            // Curve keys are pairs of time and value, so the key [0.5, 1] gives 1 at 0.5.
            Assert.Equal(1f, copy.Transform.Find("Tip")!.SceneObject.GetComponent<FxMaterialColor>()!.m_Curve.Evaluate(0.5f));
            // The alpha keys fall from 1 at the start to 0 at the end, so the gradient is fully
            // transparent at 1.
            Assert.Equal(0f, copy.Transform.Find("Ghost")!.SceneObject.GetComponent<FxTrailShadow>()!.m_Gradient.Evaluate(1f).A);
            Assert.Equal(FXPoint.Body, copy.Transform.Find("Lines")!.SceneObject.GetComponent<FxLinkedRibbon>()!.m_LookPoint);
        }
        // With a shared mesh, the two trails would overwrite each other's ribbon.
        Assert.NotSame(first.GetComponentInChildren<FxMotionTrail>()!._m_mesh, second.GetComponentInChildren<FxMotionTrail>()!._m_mesh);
        // The trail object is made at run time on the copies, so the Blade of the template must
        // still have no child.
        Assert.Equal(0, template.Transform.Find("Blade")!.ChildCount);
        Assert.Empty(Lines(LogLevel.Error));
    }
}
