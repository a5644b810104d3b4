using OstraEngine;
using World.Control;

namespace World.View;

/// <summary>The parts of a view that hold the loaded model and its drivers.</summary>
public interface IUnitView : IObjView
{
    SceneObject? root { get; set; }
    Animator? anim { get; }
    NavMeshAgent? agent { get; }
    HUDText? hud { get; }
    void SetAction(ObjAnim ctrl, NWObjAction? nwAction);
}

/// <summary>The parts of a view that draw: its main skin, dress and fade.</summary>
public interface IRenderView : IObjView, ISkinProperty
{
    Renderer? skin { get; set; }
    float loadingTimestamp { get; set; }
    bool IsDress(DressType dress);
    void SetDress(DressType dress);
    void FadeView(float from, float to, float duration);
}

/// <summary>Reports the renderers that make up a model's skin.</summary>
public interface ISkinProperty
{
    void GetSkins(List<Component> list);
}

/// <summary>Prepares a model's renderers once after the model is loaded.</summary>
public interface IInitRender
{
    void InitRender();
}

/// <summary>Names the material set that a model is drawn with.</summary>
public interface ISkinMaterial
{
    MaterialSet? materialSet { get; }
}

/// <summary>A model part that follows the status value of its object.</summary>
public interface IStatusAction
{
    void OnStatusChanged(int status);
}
