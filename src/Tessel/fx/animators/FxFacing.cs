using OstraEngine;

namespace FX
{
    /// <summary>Turns one axis of its node toward the camera, within the horizontal or the vertical plane.</summary>
    public class FxStretched : Behaviour
    {
        public AXIS axis;
        public DIRECTION direction;
        public Transform? m_Camera;

        /// <summary>The last look direction; with axis <see cref="AXIS.N"/> the template's direction, held every frame.</summary>
        public Vector3 m_Look;

        protected override void Update()
        {
            if (!m_Camera)
            {
                var main = Camera.Main;
                if (main)
                    m_Camera = main!.Transform;
                return;
            }
            var node = Transform;
            var d = m_Camera!.Position - node.Position;
            if (axis == AXIS.Hori)
                m_Look = new Vector3(d.X, d.Y, 0f);
            else if (axis == AXIS.Vert)
                m_Look = new Vector3(d.X, 0f, d.Z);
            var look = m_Look.Normalized;
            if (look == Vector3.Zero)
                return;
            switch (direction)
            {
                case DIRECTION.X:
                    FxAxes.SetRight(node, look);
                    break;
                case DIRECTION.Y:
                    FxAxes.SetUp(node, look);
                    break;
                case DIRECTION.Z:
                    node.Forward = look;
                    break;
            }
        }

        public enum AXIS
        {
            N = 0,
            Hori = 1,
            Vert = 2,
        }

        public enum DIRECTION
        {
            X = 0,
            Y = 1,
            Z = 2,
        }
    }
}

/// <summary>Faces the camera: copies its rotation, turns flat toward its forward, or lies flat or upright once.</summary>
public class FxLookAtCamera : Behaviour
{
    public Transform? transCam;
    public LookMode mode;

    [NonSerialized]
    private Transform? mTrans;

    public Transform cachedTransform => mTrans ??= Transform;

    protected override void Update()
    {
        if (!transCam)
        {
            var main = Camera.Main;
            if (main)
                transCam = main!.Transform;
            return;
        }
        var node = cachedTransform;
        switch (mode)
        {
            case LookMode.Billboard:
                node.Rotation = transCam!.Rotation;
                break;
            case LookMode.Stretched:
                var flat = new Vector3(transCam!.Forward.X, 0f, transCam.Forward.Z).Normalized;
                if (flat != Vector3.Zero)
                    node.Forward = flat;
                break;
            case LookMode.Horizontal:
                if (!FX.FxAxes.Same(node.Forward, Vector3.Up))
                    node.Forward = Vector3.Up;
                break;
            case LookMode.Vertical:
                if (!FX.FxAxes.Same(node.Right, Vector3.Up))
                {
                    node.LookAt(transCam!.Position);
                    FX.FxAxes.SetRight(node, Vector3.Up);
                }
                break;
        }
    }

    public enum LookMode
    {
        Billboard = 0,
        Stretched = 1,
        Horizontal = 2,
        Vertical = 3,
    }
}

/// <summary>Turns a node to look at a target, or at a fixed point when there is no target.</summary>
public class FxLookAtTarget : MonoBehavior
{
    public Transform? source;
    public Transform? target;
    public Vector3 position;
    public Vector3 worldUp = Vector3.Up;

    protected override void Start()
    {
        if (!source)
            source = cachedTransform;
    }

    protected override void Update()
    {
        if (!source)
            return;
        if (target)
            source!.LookAt(target!.Position, worldUp);
        else if (position != Vector3.Zero)
            source!.LookAt(position, worldUp);
    }
}

/// <summary>Scales a node in proportion to its distance to a target, so that a unit-long node reaches it.</summary>
public class FxScaleToTarget : MonoBehavior
{
    public Transform? source;
    public Transform? target;
    public Vector3 position;

    /// <summary>Local scale per metre of distance; a component of 0 keeps the raw scale.</summary>
    public Vector3 scale;

    [NonSerialized]
    public Vector3 rawScale;

    protected override void Awake()
    {
        if (!source)
            source = cachedTransform;
        rawScale = source!.LocalScale;
    }

    protected override void Update()
    {
        if (!source)
            return;
        Vector3 to;
        if (target)
            to = target!.Position;
        else if (position != Vector3.Zero)
            to = position;
        else
            return;
        var dist = Vector3.Distance(source!.Position, to);
        if (dist == 0f)
            return;
        var s = scale * dist;
        source.LocalScale = new Vector3(s.X == 0f ? rawScale.X : s.X, s.Y == 0f ? rawScale.Y : s.Y, s.Z == 0f ? rawScale.Z : s.Z);
    }
}
