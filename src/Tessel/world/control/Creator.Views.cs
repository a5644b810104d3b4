using OstraEngine;
using World.View;

namespace World.Control;

// The view half of the factory: the view template of a stage object under the scene hub, bound to its object, with
// either its dresses assembled or its model name recorded for the load that the visible window starts.
public static partial class Creator
{
    /// <summary>
    /// The view of a stage object that has joined. Other objects get views only once the local player has one;
    /// before a local player exists nothing is made.
    /// </summary>
    public static void CreateView(IObj self, L_OBJView viewData)
    {
        var player = StageCtrl.P;
        if (player == null || (self.id != player.id && player.view == null))
            return;
        var hub = StageView.Instance;
        if (!string.IsNullOrEmpty(viewData.template))
        {
            if (hub)
                CreateView(hub!.SceneObject, -1, viewData, self, null);
        }
        else if (self is ReedObj { status: 1 } reed && hub && StageView.M is { } layout)
        {
            var origin = hub!.origin;
            layout.LoadReedView(self.L, reed, new Vector(-origin.X, -origin.Y, -origin.Z));
        }
    }

    /// <summary>
    /// Instantiates the view template "Game/{prefab}" under <paramref name="root"/>, disabled: a stage object's view
    /// is switched on by the scene hub's visibility test. A pose below 0 keeps the pose.
    /// </summary>
    public static ObjView CreateView(SceneObject? root, int pose, L_OBJView viewData, IObj? obj, Action<IRenderView>? onViewLoaded)
    {
        var path = "Game/" + viewData.template;
        var made = StageView.Instance ? GoTools.AddChild(root, path, true) : GoTools.NewChild(root, path);
        var view = made ? made!.GetComponent<ObjView>() : null;
        if (!view)
            throw new InvalidOperationException($"{path}: the view template has no {nameof(ObjView)}");
        view!.Enabled = false;
        if (obj != null)
        {
            view.Subscribe(obj);
            if (view is EntityView entity)
                entity.OnCampChange(obj.camp);
        }
        if (viewData.Dresses.Count > 0)
        {
            if (view is IRenderView render)
                LoadObjCombineView(render, viewData.Dresses, viewData.objImage, onViewLoaded);
            if (view is HumanView human)
            {
                human.OnSwapWeapon(null);
                if (pose >= 0)
                    human.SetPose(pose, false);
                foreach (var affix in viewData.Affixes)
                    human.LoadObjAffix(affix.name, (int)affix.value);
            }
        }
        else if (obj is XObject xobj)
        {
            xobj.Data.SetExtend("model", viewData.model);
        }
        return view;
    }
}
