using OstraEngine;

namespace FX;

/// <summary>What a view offers to the effects that work on its body: its model, and its skin's colour and shader.</summary>
public interface ISkinView : IViewable
{
    /// <summary>The scene object of the view's model, the source of copies and of the skinned body.</summary>
    SceneObject? actor { get; }

    bool IsNull();

    /// <summary>Puts the colour into the skin colour of the renderers; none means the view's own body.</summary>
    void ChangeColor(Color c, List<Renderer>? rdrs);

    void ChangeShader(Shader? shader, List<Renderer>? rdrs);

    /// <summary>Gives the renderers, or the own body for none, their normal materials back.</summary>
    void ResetSkin(List<Renderer>? rdrs);

    void SetSkinLayer(int layer);
}

/// <summary>A skin view that also plays actions.</summary>
public interface IActionView : ISkinView
{
    bool busying { get; set; }

    float PlayAction(string action, float crossfade, float hasten);

    void ResetIdle(string anim);
}
