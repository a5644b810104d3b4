namespace OstraEngine.Tests;

/// <summary>Templates that place a model asset of their bundle and dress its nodes by path.</summary>
public sealed class ModelTemplateTests : ContentTest
{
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
        Assert.Single(arm.GetComponents<SkinnedMeshRenderer>());
        Assert.Null(arm.GetComponent<SkinnedMeshRenderer>()!.SharedMesh);
        Assert.NotNull(bundle.LoadAsset<SceneObject>("ArmModel")!.Transform.Find("Arm")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!.SharedMesh);
    }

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
        var bundle = OpenUnits("""{ "children": [ { "name": "Body", "model": "units/other/Gone", "nodes": [ { "path": "Hips", "active": false } ] } ] }""");

        var template = bundle.LoadAsset<SceneObject>("")!;

        var body = template.Transform.Find("Body")!;
        Assert.Equal(0, body.ChildCount);
        Assert.Equal(BuiltinShaders.FallbackName, body.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader!.Name);
        Assert.Equal(new Vector3(1f, 1f, 1f), body.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Size);
        Assert.Contains(Logged, m => m.Level == LogLevel.Warning && m.Text.Contains("the model \"units/other/Gone\" is missing", StringComparison.Ordinal));
    }
}
