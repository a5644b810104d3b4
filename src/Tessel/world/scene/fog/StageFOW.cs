using OstraEngine;
using World.Control;

namespace World.View;

/// <summary>A unit's role in the fog of war, switched by the scripts.</summary>
public interface IFOWStatus
{
    bool active { get; set; }
}

/// <summary>A unit's vision source: the logic coordinate scaled into the fog's fine grid, seeing the client vision.</summary>
public class StageFOWExplorer : FogOfWarExplorer, IFOWStatus
{
    private float m_RadiusFix = 0.5f;
    private IObj? m_Obj;
    private Vector3 m_Pos;
    private Vector m_RoundCoord;

    public bool active { get; set; }

    private static int Zoom => FogOfWarEffect.Instance?.zoom ?? 1;

    public void SetCoord(Vector coord)
    {
        m_RoundCoord = coord;
        m_Pos = StageView.Local2World(coord);
    }

    public float CalcRadius()
    {
        var vision = StageCtrl.clientVision;
        return vision > 0f ? vision : m_Radius + m_RadiusFix;
    }

    public override float GetRadius() => CalcRadius() * Zoom;

    public override Vector3 GetPos()
    {
        float e = FogOfWarEffect.Instance?.extend ?? 0;
        return m_Pos + new Vector3(e, e, e);
    }

    private Vector Scaled(Vector coord)
    {
        var zoom = Zoom;
        return new Vector((int)(zoom * coord.x + 0.5f), coord.y, (int)(zoom * coord.z + 0.5f));
    }

    public override void Tick(float deltaTime)
    {
        if (m_Obj is not null)
        {
            var s = Scaled(m_Obj.coord);
            if (s != m_RoundCoord)
                SetCoord(s);
        }
        else
        {
            m_Pos = cachedTransform.Position;
            if (GetComponent<IObjView>() is { obj: { } o })
            {
                m_Obj = o;
                SetCoord(Scaled(o.coord));
            }
        }
        base.Tick(deltaTime);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        m_Obj = null;
    }
}

/// <summary>A unit that the fog hides: sets the role's visibility, fades its model, and tells the minimap and scripts.</summary>
public class StageFOWStalker : FogOfWarStalker, IFOWStatus
{
    public bool active { get; set; }

    public override void SetVisible(bool visible)
    {
        if (GetComponent<EntityView>() is not { } view || view.obj is not Role role || !role.IsAlive(false))
            return;
        role.visible = visible;
        if (role.stealth)
            return;
        if (view.control && view.IsInsideGrid)
        {
            view.FadeView(visible ? 0f : 1f, visible ? 1f : 0f, 0.3f);
            MiniMap.Instance?.UpdateUnit(role);
        }
        StageCtrl.SendLuaEvent("VISIBLE_CHANGED", (float)role.id, visible ? 1f : 0f);
    }
}
