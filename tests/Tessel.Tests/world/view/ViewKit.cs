using OstraEngine;
using World;
using World.View;

namespace Tessel.Tests.World.View;

/// <summary>
/// Builds views the way battle control does: a view object with its component, a model under it carrying the
/// driver and one skin renderer, bound to a stage object of a battle.
/// </summary>
internal sealed class ViewKit
{
    public readonly Battle battle = new();

    public static T NewView<T>(string name = "View")
        where T : ObjView
    {
        var go = new SceneObject(name);
        if (typeof(RoleView).IsAssignableFrom(typeof(T)))
            go.AddComponent<NavMeshAgent>();
        return go.AddComponent<T>();
    }

    /// <summary>A model under the view: a driver of type T on its root and one renderer with its own material.</summary>
    public static TAnim NewModel<TAnim>(EntityView view, out MeshRenderer skin)
        where TAnim : ObjAnim
    {
        var model = new SceneObject("Model");
        model.Transform.SetParent(view.Transform, false);
        model.AddComponent<MeshFilter>();
        skin = model.AddComponent<MeshRenderer>();
        var mat = new Material((Shader?)null) { Name = "Skin" };
        mat.SetColor(ShaderIDs.Color, new Color(1f, 1f, 1f, 1f));
        skin.SharedMaterial = mat;
        view.root = model;
        return model.AddComponent<TAnim>();
    }

    private const string ControllerJson = """
        {
          "parameters": [
            { "name": "speed", "type": "Float" }, { "name": "smoothSpeed", "type": "Float" },
            { "name": "direct", "type": "Float" }, { "name": "sneak", "type": "Bool" },
            { "name": "release", "type": "Bool" }, { "name": "break", "type": "Trigger" },
            { "name": "post", "type": "Trigger" }
          ],
          "layers": [
            { "name": "Base Layer", "default": "init",
              "states": [ { "name": "init", "tag": "idle" }, { "name": "normal", "tag": "idle" }, { "name": "dead" } ] },
            { "name": "Upper Layer", "default": "empty", "states": [ { "name": "empty", "tag": "idle" } ] },
            { "name": "Hurt Layer", "default": "empty", "states": [ { "name": "empty", "tag": "idle" }, { "name": "hit" } ] }
          ]
        }
        """;

    /// <summary>An animator with the parameters and a few states that the drivers use.</summary>
    public static Animator Animated(SceneObject go)
    {
        var animator = go.AddComponent<Animator>();
        animator.Controller = AnimatorControllerReader.Read("unit.controller.json", ControllerJson, _ => null);
        return animator;
    }

    public Entity Building(int id, Vector size, bool obstacle = true)
    {
        var building = new Entity();
        building.InitBase(battle.stage, new BaseData { id = id, dat = id, camp = 1, pos = Vector.zero }, ObjData.Empty, true);
        building.InitEntity(new EntityData { size = size, forward = Vector.forward, obstacle = obstacle }, -1);
        battle.stage.Join(building);
        return building;
    }

    public static CFG_Skill Skill(int id, ACTOper oper = ACTOper.OneShot, float maxRange = 3, int ready = 2, int cast = 1) =>
        new(id, $"s{id}", ACTType.SKILL, 0, new CFG_Action.FormAct { oper = oper, ready = ready, cast = cast, post = 2, maxRange = maxRange },
            new CFG_Skill.FormSkill { SubIds = [], acts = [] }, new CFG_Skill.FormTarget { tarType = TARType.Unit, Target = new CFG_Target() }, null);

    public Role Role(int id, int camp = 1) => battle.Unit<Role>(id, camp, new Vector(0, 0, 0));
}
