namespace World;

/// <summary>A role that carries a major and a minor weapon and a tool, whose bonuses and actions it takes on.</summary>
public class Human : Role
{
    private const int ATTR_COUNT = 17;

    public CFG_Weapon Major { get; set; } = null!;
    public CFG_Weapon Minor { get; set; } = null!;
    public CFG_Weapon Tool { get; set; } = new CFG_Weapon(-1);

    public void InitHuman(int majorId, int minorId)
    {
        Major = new CFG_Weapon(majorId);
        Minor = new CFG_Weapon(minorId);
        Tool = new CFG_Weapon(-1);
        for (var a = 0; a < ATTR_COUNT; a++)
            SetAttr(a, currentAttrs![(ATTR)a] + Major.attrs[(ATTR)a]);
        ListMajorActions();
        L.SwapWeapon(this, Major);
    }

    public void SetWeapon(int major, int minor, bool swap)
    {
        var frame = L.frameIndex;
        if (major >= 0)
        {
            actionIds.Clear();
            var temp = CFG_Attr.Temp;
            for (var a = 0; a < ATTR_COUNT; a++)
                temp[(ATTR)a] = Major.attrs[(ATTR)a];
            var oldDat = Major.dat;
            Major.LoadData(major);
            if (!swap)
                Major.UpdateCool(frame);
            if (Major.dat != oldDat)
                actionIndex = 1;
            ListMajorActions();
            for (var b = 0; b < ATTR_COUNT; b++)
                SetAttr(b, currentAttrs![(ATTR)b] - temp[(ATTR)b] + Major.attrs[(ATTR)b]);
        }
        if (minor >= 0)
        {
            Minor.LoadData(minor);
            if (!swap)
                Minor.UpdateCool(frame);
        }
        if (frame < Major.readyFrame)
            Content.SetCDFrame(Major.readyFrame);
        L.SwapWeapon(this, Major);
    }

    public void SetTool(int pos) => Tool.LoadData(pos);

    private void ListMajorActions()
    {
        actionIds.Add(Major.reload);
        var skills = Major.Skills;
        for (var i = 0; i < skills.Count; i++)
            actionIds.Add(skills[i]);
    }
}

/// <summary>The human that the local user controls: always local, never null, tracking its whole-metre grid cell.</summary>
public class Player : Human
{
    private Vector m_RoundCoord;
    public TARFilter autoTargetFilter = TARFilter.None;
    public int autoTargetAmount;

    public Vector grid => m_RoundCoord;

    public override Vector pos
    {
        get => base.pos;
        set
        {
            base.pos = value;
            var last = m_RoundCoord;
            var c = coord;
            m_RoundCoord = new Vector((int)(c.x + 0.5f), 0, (int)(c.z + 0.5f));
            if (m_RoundCoord != last)
                L.GridChange(this, last);
        }
    }

    public override bool IsLocal() => true;

    public override bool IsNull() => false;

    public override void OnAction(IAction action, IObj? target, ActProc proc)
    {
        base.OnAction(action, target, proc);
        if (proc != ActProc.Start)
            return;
        // A free-moving action aimed at nobody or at the player itself must not read the point being walked to
        // as a direction.
        var aimless = target == null || ReferenceEquals(target, this);
        if (action.mode == ACTMode.FreeMove && aimless && !m_Towards && m_MovingRate > 0)
            return;
        m_Towards = true;
    }
}

/// <summary>A companion role that counts as local but is steered only by the remote state.</summary>
public class Pet : Role
{
    public override bool IsLocal() => true;

    public override bool IsSelectable(IObj by) => false;

    public override void InitFSM()
    {
        fsm.AddState(L.G.REMOTE);
        fsm.Startup(L.G.REMOTE);
    }
}
