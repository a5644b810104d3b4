/*
 * Decides how an entity that is not a role blocks navigation, from its footprint, whether it lives
 * and the obstacle kind of its driver. InitObstacle makes the whole choice and may run repeatedly:
 * Subscribe calls it while no driver is loaded, and SetAction calls it again once the driver can
 * name its kind. Its outcome is a carving component on the view's object, a modifier box
 * registered with the stage view, or no carving. DisableObstacle withdraws both forms when the
 * view is recycled.
 */
using OstraEngine;

namespace World.View;

// The navigation obstacle of a standing entity: a carving capsule or box on the view, or a modifier box that the
// stage view bakes into the navigation mesh at its next rebuild.
public partial class EntityView
{
    private NavMeshObstacle? m_Obstacle;

    private static float AgentRadius => NavMesh.GetSettingsByID(0).AgentRadius;

    public void InitObstacle()
    {
        var ent = m_Entity;
        if (ent == null || ent is Role || !ent.obstacle || ent.IsAlive(false) == false ||
            (m_Control && m_Control!.obstacle == ObjAnim.Obstacle.None))
        {
            SetObstacleEnabled(false);
            return;
        }
        // Before the driver is loaded the kind counts as Circle, so a square footprint gets a
        // capsule and any other a box.
        var kind = m_Control ? m_Control!.obstacle : ObjAnim.Obstacle.Circle;
        var agentRadius = AgentRadius;
        var fw = ent.size.x;
        var fd = ent.size.z;
        if (kind == ObjAnim.Obstacle.DynamicRect)
        {
            SetObstacleEnabled(false);
            // Each side is at least one agent radius, then grows by a radius at both ends. With a
            // radius of 0.5, a side of 2 becomes 2 + 1 - 0.01 = 2.99.
            var size = new Vector3(MathF.Max(agentRadius, fw) + 2f * agentRadius - 0.01f, 1f,
                MathF.Max(agentRadius, fd) + 2f * agentRadius - 0.01f);
            var source = new NavMeshBuildSource
            {
                Shape = NavMeshBuildSourceShape.ModifierBox,
                Area = 31,
                Transform = Matrix4x4.TRS(StageView.Local2World(ent.coord), cachedTransform.Rotation, Vector3.One),
                Size = size,
            };
            if (StageView.Instance is { } stage && !HasModifier(stage, source))
                stage.AddNavMeshBuild(this, source);
            return;
        }
        var square = World.Math.IsEqual(fw, fd);
        if (kind == ObjAnim.Obstacle.Circle && square)
        {
            var obstacle = NeedObstacle();
            obstacle.Carving = true;
            obstacle.Shape = NavMeshObstacleShape.Capsule;
            obstacle.Height = 1f;
            obstacle.Center = Vector3.Zero;
            // Shrunk by the agent radius, unlike the modifier box above: an entity radius of 1 and
            // an agent radius of 0.5 leave 0.49. The floor of 0.1 keeps small entities from
            // getting a zero or negative radius.
            obstacle.Radius = MathF.Max(0.1f, ObjectExt.GetRadius(ent) - (agentRadius + 0.01f));
            obstacle.Enabled = true;
            return;
        }
        // Also takes a Circle whose footprint is not square, since a capsule can't follow unequal
        // sides.
        if (!square || kind == ObjAnim.Obstacle.Rect)
        {
            var obstacle = NeedObstacle();
            obstacle.Carving = true;
            obstacle.Shape = NavMeshObstacleShape.Box;
            float width, depth;
            if (fw > 0f && fd > 0f)
            {
                var margin = 2f * agentRadius + 0.01f;
                width = MathF.Max(0.1f, fw - margin);
                depth = MathF.Max(0.1f, fd - margin);
            }
            else
            {
                width = MathF.Max(agentRadius, fw);
                depth = MathF.Max(agentRadius, fd);
            }
            obstacle.Size = new Vector3(width, 1f, depth);
            obstacle.Center = ObjectExt.CalcPovit(ent.size);
            obstacle.Enabled = true;
            return;
        }
        SetObstacleEnabled(false);
    }

    // Set-up runs again on every model load: the same volume is registered only once.
    private bool HasModifier(StageView stage, NavMeshBuildSource source)
    {
        foreach (var s in stage.navMeshSources)
        {
            if (ReferenceEquals(s.Component, this) && s.Shape == source.Shape && s.Area == source.Area &&
                s.Transform == source.Transform && s.Size == source.Size)
                return true;
        }
        return false;
    }

    public void DisableObstacle()
    {
        SetObstacleEnabled(false);
        StageView.Instance?.RemoveNavMeshBuild(this);
    }

    private NavMeshObstacle NeedObstacle()
    {
        if (!m_Obstacle)
            m_Obstacle = GoTools.NeedComponent<NavMeshObstacle>(SceneObject);
        return m_Obstacle!;
    }

    /// <summary>
    /// Looks the component up without adding one, so switching off an entity that has no obstacle
    /// leaves its object unchanged.
    /// </summary>
    private void SetObstacleEnabled(bool enabled)
    {
        if (!m_Obstacle)
            m_Obstacle = SceneObject.GetComponent<NavMeshObstacle>();
        if (m_Obstacle)
            m_Obstacle!.Enabled = enabled;
    }
}
