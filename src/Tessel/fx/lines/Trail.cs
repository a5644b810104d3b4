using OstraEngine;

/// <summary>
/// A line that waves like a flag along its node's forward: each point swings along the node's up axis with a phase
/// that lags behind the one before it and an amplitude taken from a curve along the line.
/// </summary>
public class Trail : Behaviour
{
    /// <summary>The number of pieces of the line, which has one point more.</summary>
    public int vertexCount = 6;
    public float startPhase;
    public float length = 10f;
    public float Anispeed = 5f;
    public float ani_offset = 0.5f;
    public AnimationCurve ac = new();
    public float ani_fudu = 0.2f;
    public float a;
    public float a_cycle;
    public Transform? helper;

    [NonSerialized]
    public LineRenderer? lineR;

    [NonSerialized]
    public bool ishaveLineR;

    protected override void Start()
    {
        lineR = SceneObject.GetComponent<LineRenderer>();
        ishaveLineR = lineR;
        if (ishaveLineR)
            lineR!.PositionCount = vertexCount >= 2 ? vertexCount + 1 : 0;
        else
            Log.Warning(SceneObject.Name + "需要添加一个<LineRenderer>组件！！！", this);
        var own = Transform;
        helper = null;
        foreach (var child in own)
        {
            if (child.Name == "helper")
            {
                helper = child;
                break;
            }
        }
        if (helper)
        {
            helper!.LocalPosition = Vector3.Zero;
            helper.Rotation = own.Rotation;
        }
        else
        {
            helper = new SceneObject("helper").Transform;
            helper.SetParent(own, false);
            helper.SetPositionAndRotation(own.Position, own.Rotation);
        }
        startPhase %= 360f;
        a = startPhase;
        a_cycle = 11309.733f;
    }

    protected override void Update()
    {
        if (ishaveLineR)
            lineR_Ani();
    }

    /// <summary>One wave step; a line of fewer than two pieces draws nothing.</summary>
    public void lineR_Ani()
    {
        if (!lineR || !helper || vertexCount < 2)
            return;
        var d = Time.DeltaTime;
        for (var i = 0; i <= vertexCount; i++)
        {
            a += d * Anispeed / (i + 2);
            if (a > a_cycle)
                a = 0f;
            ani_fudu = ac.Evaluate((float)i / (vertexCount - 1));
            helper!.LocalPosition = new Vector3(0f, MathF.Sin(a - (i * ani_offset)) * ani_fudu, i * (length / vertexCount));
            lineR!.SetPosition(i, helper.Position);
        }
    }
}
