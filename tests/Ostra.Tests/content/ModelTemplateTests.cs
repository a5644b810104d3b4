/*
 * Checks how content JSON becomes models, curves, gradients, materials and clip events. The model
 * tests zip a small glTF arm with a template into a bundle, load the template and look at the
 * resulting node tree. The value tests read a template from a string, open a bundle, or call the
 * controller reader. Shading gives content a curve and a gradient field to fill. Bad content shows
 * in two ways: Read throws a ContentException, while a bundle load returns null and logs the
 * message.
 */
namespace OstraEngine.Tests;

/// <summary>Templates that place a model asset of their bundle and dress its nodes by path.</summary>
public sealed class ModelTemplateTests : ContentTest
{
    /// <summary>
    /// Writes the units bundle into the test folder and opens it, with the given JSON as Unit.json.
    /// The name passed to AsText is also the zip entry of the buffer, and the two must agree for
    /// the glTF text to find it. The manifest lists the model and the template; arm.bin and
    /// skin.png are plain files in the zip.
    /// </summary>
    private Bundle OpenUnits(string template)
    {
        var (text, buffer) = TestModels.Arm().AsText("arm.bin");
        var path = Path.Combine(Folder, "units");
        File.WriteAllBytes(path, BundleFiles.Zip(
            ("bundle.json", BundleFiles.Text("""
                { "name": "units/arm", "main": "Unit", "assets": [
                    { "name": "ArmModel", "kind": "model", "file": "ArmModel.gltf" },
                    { "name": "Unit", "kind": "template", "file": "Unit.json" } ] }
                """)),
            ("ArmModel.gltf", text),
            ("arm.bin", buffer),
            ("skin.png", TestModels.SolidPng(new Color32(10, 20, 30, 255))),
            ("Unit.json", BundleFiles.Text(template))));
        return Bundle.Open(path)!;
    }

    [Fact]
    public void A_model_placed_as_a_child_keeps_its_skeleton_and_takes_components_and_children_by_path()
    {
        // Node paths start at the model's own root, so "Shoulder/Elbow" is below Body, while the
        // ref in anchor starts at the template root and needs "Body/Shoulder/Elbow".
        var bundle = OpenUnits("""
            { "name": "Unit", "components": [ { "type": "UILabel", "fields": { "anchor": { "ref": "Body/Shoulder/Elbow" } } } ],
              "children": [
                { "name": "Body", "model": "units/arm/ArmModel", "position": [0, 0.5, 0],
                  "nodes": [
                    { "path": "Shoulder/Elbow", "components": [ { "type": "UILabel", "fields": { "text": "elbow" } } ],
                      "children": [ { "name": "FIRE", "position": [0, 1, 0] } ] },
                    { "path": "Marker", "active": false } ] } ] }
            """);

        var template = bundle.LoadAsset<SceneObject>("")!;
        var unit = SceneObject.Instantiate(template);

        var body = unit.Transform.Find("Body")!;
        var elbow = body.Find("Shoulder/Elbow")!;
        Assert.Equal(new Vector3(0, 0.5f, 0), body.LocalPosition);
        Assert.Same(elbow, unit.GetComponent<UILabel>()!.anchor);
        Assert.Equal("elbow", elbow.SceneObject.GetComponent<UILabel>()!.text);
        Assert.NotNull(elbow.Find("FIRE"));
        Assert.False(body.Find("Marker")!.SceneObject.ActiveSelf);
        var skin = body.Find("Arm")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
        // The skin of the instance must be bound to the instance's own joints. If it still pointed
        // at those of the template, moving this elbow would not bend this arm.
        Assert.Equal([body.Find("Shoulder"), elbow], skin.Bones);
        Assert.Equal(["Elbow"], UILabel.Woken.Where(name => name == "Elbow"));
    }

    [Fact]
    public void A_model_placed_as_the_template_itself_is_its_root_and_its_own_components_take_fields()
    {
        var bundle = OpenUnits("""
            { "name": "Unit", "model": "units/arm/ArmModel",
              "components": [ { "type": "UILabel", "fields": { "text": "root" } } ],
              "nodes": [ { "path": "Arm", "components": [ { "type": "SkinnedMeshRenderer", "fields": { "sharedMesh": null } } ] } ] }
            """);

        var template = bundle.LoadAsset<SceneObject>("")!;

        Assert.Equal("Unit", template.Name);
        Assert.Equal("root", template.GetComponent<UILabel>()!.text);
        var arm = template.Transform.Find("Arm")!.SceneObject;
        // The model already gives Arm a SkinnedMeshRenderer, so naming that type sets fields on
        // the existing one instead of adding a second.
        Assert.Single(arm.GetComponents<SkinnedMeshRenderer>());
        Assert.Null(arm.GetComponent<SkinnedMeshRenderer>()!.SharedMesh);
        // Clearing the mesh in the template must leave the model asset as it was, since other
        // templates can place the same model.
        Assert.NotNull(bundle.LoadAsset<SceneObject>("ArmModel")!.Transform.Find("Arm")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!.SharedMesh);
    }

    /// <summary>
    /// The three cases are a path that the model lacks, nodes without a model, and a key that a
    /// model node does not accept.
    /// </summary>
    [Theory]
    [InlineData("""{ "model": "units/arm/ArmModel", "nodes": [ { "path": "Shoulder/Wrist", "active": false } ] }""", "the model has no node \"Shoulder/Wrist\"")]
    [InlineData("""{ "nodes": [ { "path": "Shoulder", "active": false } ] }""", "\"nodes\" belong to an object made from a \"model\"")]
    [InlineData("""{ "model": "units/arm/ArmModel", "nodes": [ { "path": "Shoulder", "name": "Other" } ] }""", "a model node cannot take \"name\"")]
    public void A_template_that_names_what_its_model_lacks_fails_with_the_place(string json, string message)
    {
        var bundle = OpenUnits(json);
        Assert.Null(bundle.LoadAsset<SceneObject>(""));
        Step();
        Assert.Contains(Logged, m => m.Text.Contains(message, StringComparison.Ordinal) && m.Text.Contains("Unit.json", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_model_is_drawn_as_a_glaring_box_with_a_warning_naming_it()
    {
        // The nodes entry for Hips has nothing to match here, yet the template must still load,
        // because a missing model gives a warning and not an error.
        var bundle = OpenUnits("""{ "children": [ { "name": "Body", "model": "units/other/Gone", "nodes": [ { "path": "Hips", "active": false } ] } ] }""");

        var template = bundle.LoadAsset<SceneObject>("")!;

        var body = template.Transform.Find("Body")!;
        Assert.Equal(0, body.ChildCount);
        Assert.Equal(BuiltinShaders.FallbackName, body.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader!.Name);
        Assert.Equal(new Vector3(1f, 1f, 1f), body.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Size);
        Assert.Contains(Logged, m => m.Level == LogLevel.Warning && m.Text.Contains("the model \"units/other/Gone\" is missing", StringComparison.Ordinal));
    }
}

/// <summary>A component with the values that content gives as curves and gradients.</summary>
public sealed class Shading : Behaviour
{
    public AnimationCurve? m_Curve;
    public Gradient? m_Gradient;
}

/// <summary>Curves, gradients, materials and clip events as content writes them.</summary>
public sealed class ContentValueTests : ContentTest
{
    [Fact]
    public void A_curve_of_value_pairs_runs_straight_between_them_and_a_gradient_blends_its_keys()
    {
        var shading = Read("""
            { "components": [ { "type": "Shading", "fields": {
                "m_Curve": [[0, 0], [1, 2], [3, 2, 0, 0]],
                "m_Gradient": { "colors": [[0, 1, 0, 0], [1, 0, 0, 1]], "alphas": [[0, 1], [1, 0.5]] } } } ] }
            """).GetComponent<Shading>()!;

        // The line from (0, 0) to (1, 2) gives 1 at 0.5, and the flat stretch from (1, 2) to (3,
        // 2) gives 2 at time 2. A slope carried over from the first stretch would push the second
        // value above 2.
        Assert.Equal(1f, shading.m_Curve!.Evaluate(0.5f), 3);
        Assert.Equal(2f, shading.m_Curve.Evaluate(2f), 3);
        // Each colour key is time, red, green, blue and each alpha key is time, alpha. At 0.5, red
        // and blue mix to (0.5, 0, 0.5) and alpha is halfway from 1 to 0.5, so 0.75.
        var middle = shading.m_Gradient!.Evaluate(0.5f);
        Assert.Equal((0.5f, 0f, 0.5f, 0.75f), (middle.R, middle.G, middle.B, middle.A));
    }

    [Fact]
    public void A_copy_of_an_object_gets_curves_of_its_own()
    {
        var template = Read("""{ "components": [ { "type": "Shading", "fields": { "m_Curve": [[0, 0], [1, 1]] } } ] }""");

        var copy = SceneObject.Instantiate(template).GetComponent<Shading>()!;
        // A curve has mutable keys, so a shared one would carry this third key back into the
        // template.
        copy.m_Curve!.AddKey(2, 5);

        Assert.Equal(2, template.GetComponent<Shading>()!.m_Curve!.Length);
    }

    [Theory]
    [InlineData("""[[0, 0], [1]]""", "has a key that is not [time, value]")]
    [InlineData("""{ "keys": [] }""", "is a curve")]
    public void A_curve_that_is_not_a_list_of_keys_fails_with_the_place(string curve, string message)
    {
        var error = Assert.Throws<ContentException>(() => Read($$"""{ "components": [ { "type": "Shading", "fields": { "m_Curve": {{curve}} } } ] }"""));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_material_of_a_bundle_takes_its_shader_keywords_queue_numbers_colours_and_textures()
    {
        // The material names its texture by bundle name plus asset name, fx/spot, although both
        // sit in the same bundle.
        var path = Path.Combine(Folder, "fx");
        File.WriteAllBytes(path, BundleFiles.Zip(
            ("bundle.json", BundleFiles.Text("""
                { "name": "fx", "assets": [
                    { "name": "spot", "kind": "texture", "file": "spot.png" },
                    { "name": "Glow", "kind": "material", "file": "Glow.material.json" } ] }
                """)),
            ("spot.png", TestModels.SolidPng(new Color32(255, 0, 0, 255))),
            ("Glow.material.json", BundleFiles.Text("""
                { "shader": "Ostra/Unlit", "queue": 3000, "keywords": ["GLOW"],
                  "properties": { "_Color": [1, 0.5, 0, 1], "_Strength": 0.25, "_MainTex": "fx/spot" } }
                """))));

        var material = Bundle.Open(path)!.LoadAsset<Material>("Glow")!;

        Assert.Equal(("Glow", "Ostra/Unlit", 3000), (material.Name, material.Shader!.Name, material.RenderQueue));
        Assert.True(material.IsKeywordEnabled("GLOW"));
        Assert.Equal(new Color(1, 0.5f, 0, 1), material.GetColor("_Color"));
        Assert.Equal(0.25f, material.GetFloat("_Strength"));
        Assert.Equal("spot", material.GetTexture("_MainTex")!.Name);
    }

    [Fact]
    public void A_controller_puts_the_events_it_names_on_its_clips_once()
    {
        var clip = new AnimationClip("walk");
        const string Json = """
            { "layers": [ { "name": "Base", "states": [ { "name": "walk", "motion": "walk" } ] } ],
              "events": { "walk": [ { "time": 0.25, "function": "OnNormalStep", "int": 1 }, { "time": 0.75, "function": "OnNormalStep", "int": 2 } ] } }
            """;

        // Both controllers get the same clip from the lambda. The second read must not append its
        // events again, or the clip would hold four.
        AnimatorControllerReader.Read("a.controller.json", Json, _ => clip);
        AnimatorControllerReader.Read("b.controller.json", Json, _ => clip);

        Assert.Equal([new AnimationEvent(0.25f, "OnNormalStep", 1), new AnimationEvent(0.75f, "OnNormalStep", 2)], clip.Events);
    }
}
