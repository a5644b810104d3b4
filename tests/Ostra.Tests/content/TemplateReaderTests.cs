/*
 * Checks how a JSON template becomes an object tree and how the names in it are resolved. Read
 * parses text into a template, setting component fields by name and linking refs and assets; other
 * tests go through Resources or an open bundle. Misspelled names and unresolved refs throw a
 * ContentException, while a missing asset leaves null and a warning. Layer and tag names come from
 * the Settings of the base class.
 */
namespace OstraEngine.Tests;

public sealed class TemplateReaderTests : ContentTest
{
    /// <summary>
    /// Paths in refs start below the root, so the label is at Canvas/Title and not
    /// UIROOT/Canvas/Title. Canvas is declared after the components that refer to it, so the refs
    /// point forward.
    /// </summary>
    private const string Root = """
        {
          "name": "UIROOT",
          "layer": "Ground",
          "components": [
            { "type": "UILabel", "fields": {
                "text": "Hello", "size": 30, "kind": "Rich", "offset": [1, 2, 3], "numbers": [4, 5],
                "next": { "ref": "Canvas/Title" }, "target": { "ref": "" }, "anchor": { "ref": "Canvas" },
                "asset": { "asset": "greeting" },
                "padding": { "Left": 1, "right": 2, "Owner": { "ref": "Canvas/Title" } } } }
          ],
          "children": [
            { "name": "Canvas", "active": false, "tag": "Enemy", "position": [0, 1, 0],
              "children": [ { "name": "Title", "components": [ { "type": "UILabel", "enabled": false } ] } ] }
          ]
        }
        """;

    [Fact]
    public void A_template_sets_fields_by_their_names_private_ones_and_references_included()
    {
        // The file must exist before Read, because the asset reference is resolved while the
        // template is read.
        WriteBuiltin("greeting.txt", "hi");

        var root = Read(Root);

        var label = root.GetComponent<UILabel>()!;
        var title = root.Transform.Find("Canvas/Title")!.SceneObject.GetComponent<UILabel>()!;
        Assert.True(root.IsTemplate);
        Assert.Equal(("Hello", 30, LabelKind.Rich, new Vector3(1, 2, 3)), (label.text, label.Size, label.kind, label.offset));
        Assert.Equal([4, 5], label.numbers);
        Assert.Same(title, label.next);
        Assert.Same(root, label.target);
        Assert.Same(root.Transform.Find("Canvas"), label.anchor);
        Assert.Equal("hi", label.asset!.Text);
        Assert.Equal((1, 2), (label.padding!.Left, label.padding.Right));
        Assert.Same(title, label.padding.Owner);
        // Ground is layer 8 in the settings of ContentTest.
        Assert.Equal(8, root.Layer);

        var canvas = root.Transform.Find("Canvas")!.SceneObject;
        Assert.False(canvas.ActiveSelf);
        Assert.Equal("Enemy", canvas.Tag);
        Assert.Equal(new Vector3(0, 1, 0), canvas.Transform.LocalPosition);
        Assert.False(title.Enabled);
        Assert.Empty(UILabel.Woken);
    }

    [Fact]
    public void Unset_strings_and_arrays_load_empty()
    {
        var title = Read(Root).Transform.Find("Canvas/Title")!.SceneObject.GetComponent<UILabel>()!;

        // The title gives no fields, so the reader fills strings and arrays with empty values even
        // where the class leaves them null. A nested record that is not given stays null.
        Assert.Equal("", title.font);
        Assert.Empty(title.lines!);
        Assert.Empty(title.numbers!);
        Assert.Null(title.padding);
    }

    /// <summary>
    /// An error below the root is placed by its path without the root's name, as in Canvas/Title;
    /// one on the root uses its name. A root without a name takes that of the file, so
    /// launch/UIROOT.json gives UIROOT. The field runtimeOnly is public but marked NonSerialized,
    /// so content cannot set it.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "UIROOT", "children": [ { "name": "Canvas", "children": [ { "name": "Title", "components": [ { "type": "UILabel", "fields": { "txet": "x" } } ] } ] } ] }""",
        "launch/UIROOT.json: UILabel has no field \"txet\" (at Canvas/Title)")]
    [InlineData("""{ "name": "UIROOT", "components": [ { "type": "UILable" } ] }""",
        "launch/UIROOT.json: no component type is called \"UILable\" (at UIROOT)")]
    [InlineData("""{ "children": [ { "name": "A", "components": [ { "type": "UILabel", "fields": { "size": "big" } } ] } ] }""",
        "launch/UIROOT.json: UILabel.size cannot be the text \"big\" (at A)")]
    [InlineData("""{ "components": [ { "type": "UILabel", "fields": { "next": { "ref": "Missing" } } } ] }""",
        "launch/UIROOT.json: UILabel.next refers to \"Missing\", which is not in the file (at UIROOT)")]
    [InlineData("""{ "components": [ { "type": "UILabel", "fields": { "runtimeOnly": 1 } } ] }""",
        "launch/UIROOT.json: UILabel has no field \"runtimeOnly\" (at UIROOT)")]
    [InlineData("""{ "children": [ { "name": "A", "tag": "Boss" } ] }""",
        "launch/UIROOT.json: the tag \"Boss\" is not defined (at A)")]
    [InlineData("""{ "components": [ { "type": "UILabel", "fields": { "kind": "Bold" } } ] }""",
        "launch/UIROOT.json: UILabel.kind has no value \"Bold\" (at UIROOT)")]
    public void A_broken_template_names_the_file_and_the_place(string json, string message)
    {
        var error = Assert.Throws<ContentException>(() => Read(json));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Built_in_resources_load_by_name_and_text_assets_give_fresh_bytes()
    {
        WriteBuiltin("AssetsMgr.json", """{ "components": [ { "type": "UILabel" } ] }""");
        WriteBuiltin("config/table.bytes", "abc");

        var template = Resources.Load("AssetsMgr") as SceneObject;
        var text = Resources.Load<TextAsset>("config/table")!;
        // Bytes hands out an array of its own, so this write must not show in Text, which is still
        // "abc" below.
        text.Bytes[0] = (byte)'z';

        Assert.NotNull(template);
        Assert.Equal("AssetsMgr", template.Name);
        Assert.NotNull(template.GetComponent<UILabel>());
        // A second load returns the same template object, not a fresh read.
        Assert.Same(template, Resources.Load("AssetsMgr"));
        Assert.Equal("abc", text.Text);
        Assert.Null(Resources.Load("missing"));
    }

    [Fact]
    public void An_asset_reference_resolves_through_open_bundles_and_a_missing_one_names_the_file_and_place()
    {
        // The bundle is opened as atlas/common and the template asks for Atlas/Common, so the
        // match ignores case.
        Bundle.Open(BundleFiles.Zip(
            ("bundle.json", BundleFiles.Text("""{ "name": "atlas/common", "assets": [ { "name": "greeting", "kind": "text", "file": "greeting.txt" } ] }""")),
            ("greeting.txt", BundleFiles.Text("from the bundle"))), "atlas/common");

        var root = Read("""
            { "components": [ { "type": "UILabel", "fields": { "asset": { "asset": "Atlas/Common/greeting" } } } ],
              "children": [ { "name": "Lost", "components": [ { "type": "UILabel", "fields": { "asset": { "asset": "Atlas/Other/greeting" } } } ] } ] }
            """);

        Assert.Equal("from the bundle", root.GetComponent<UILabel>()!.asset!.Text);
        Assert.Null(root.Transform.Find("Lost")!.SceneObject.GetComponent<UILabel>()!.asset);
        // Single also shows that the reference that was found gave no warning.
        var warning = Assert.Single(Logged, m => m.Level == LogLevel.Warning);
        Assert.Equal("launch/UIROOT.json: UILabel.asset refers to the asset \"Atlas/Other/greeting\", which is missing (at Lost)", warning.Text);
    }
}
