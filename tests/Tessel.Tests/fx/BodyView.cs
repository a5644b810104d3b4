/*
 * Stands in for a unit's view in tests of the body effects, without loading a real model. The
 * constructor builds a small hierarchy under `model`: a mesh renderer, a skinned renderer with one
 * triangle, and an attachment point. Effects reach it through the view interfaces; colour, shader,
 * reset, show and hide act on the real objects and are also logged in `calls`. The remaining
 * interface members return fixed answers or do nothing.
 */
using FX;
using OstraEngine;
using World;

namespace Tessel.Tests.Fx;

/// <summary>
/// A unit view that offers its body to the body effects: a model with one skin renderer and a skinned body, whose
/// colour, shader and materials it really changes, and which it shows and hides by activating the model.
/// </summary>
internal sealed class BodyView : IObjView, IActionView, IFxHolder
{
    public readonly SceneObject model = new("Model");
    public readonly MeshRenderer skin;
    public readonly SkinnedMeshRenderer body;
    /// <summary>
    /// Both renderers share this one instance, so a test can tell by reference whether the original
    /// skin is back.
    /// </summary>
    public readonly Material normal = new((Shader?)null) { Name = "Skin" };
    /// <summary>
    /// Holds one word per call in the order the calls came, for effects whose result alone would
    /// not show that a call was made.
    /// </summary>
    public readonly List<string> calls = new();
    public Transform point;

    public BodyView(IObj? obj)
    {
        this.obj = obj;
        var skinNode = new SceneObject("Skin");
        skinNode.Transform.SetParent(model.Transform, false);
        skin = skinNode.AddComponent<MeshRenderer>();
        skin.SharedMaterial = normal;
        var bodyNode = new SceneObject("Body");
        bodyNode.Transform.SetParent(model.Transform, false);
        body = bodyNode.AddComponent<SkinnedMeshRenderer>();
        body.SharedMesh = Triangle();
        body.SharedMaterial = normal;
        point = new SceneObject("Point").Transform;
        point.SetParent(model.Transform, false);
    }

    public static Mesh Triangle() => new("Tri")
    {
        Vertices = [new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f)],
        Triangles = [0, 1, 2],
    };

    /// <summary>
    /// Reads the model's own flag, which only `ShowView` and `HideView` change in this class.
    /// </summary>
    public bool Hidden => !model.ActiveSelf;

    /// <summary>
    /// The renderers used when an effect passes null. The skinned `body` is not among them, so such
    /// a call changes `skin` only; an effect working on a copy passes its own list.
    /// </summary>
    private List<Renderer> Own => [skin];

    public IObj? obj { get; }

    public SceneObject? actor => model;

    public bool busying { get; set; }

    public bool IsNull() => !model;

    public void ChangeColor(Color c, List<Renderer>? rdrs)
    {
        calls.Add("color");
        // A renderer without a material would throw here, so the lists passed in must hold
        // renderers that have one.
        foreach (var rdr in rdrs ?? Own)
            rdr.Material!.SetColor("_Color", c);
    }

    public void ChangeShader(Shader? shader, List<Renderer>? rdrs)
    {
        calls.Add("shader");
        foreach (var rdr in rdrs ?? Own)
            rdr.Material!.Shader = shader;
    }

    /// <summary>
    /// Assigns the shared instance itself, which replaces whatever material, colour or shader the
    /// effect had left on the renderer.
    /// </summary>
    public void ResetSkin(List<Renderer>? rdrs)
    {
        calls.Add("reset");
        foreach (var rdr in rdrs ?? Own)
            rdr.SharedMaterial = normal;
    }

    public void SetSkinLayer(int layer)
    {
    }

    /// <summary>
    /// The fade time is ignored: showing and hiding take effect at once, so a test sees the change
    /// in the frame of the call.
    /// </summary>
    public void ShowView(float fadeTime)
    {
        calls.Add("show");
        model.SetActive(true);
    }

    public void HideView(float fadeTime)
    {
        calls.Add("hide");
        model.SetActive(false);
    }

    public float PlayAction(string action, float crossfade, float hasten) => 0f;

    public void ResetIdle(string anim)
    {
    }

    /// <summary>
    /// The body points all return the same transform, so this view cannot tell which point an
    /// effect asked for.
    /// </summary>
    public Transform headPoint => point;
    public Transform bodyPoint => point;
    public Transform footPoint => point;
    public Transform? firePoint { get => point; set { } }
    public Transform topPoint => point;
    public bool visible => true;
    public bool ignoreFx => false;

    public bool IsLoaded() => true;
    public bool IsVisible() => true;
    public void Subscribe(IObj obj) { }
    public void Unsubscribe() { }
    public void AsChildOfView(IObjView? view) { }
    public void AsParentOfView(IObjView? view) { }
    public void UnloadView() { }
    public void Destruct(float delay) { }
}
