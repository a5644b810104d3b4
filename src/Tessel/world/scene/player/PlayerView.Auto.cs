/*
 * Drives auto play from AutoPlayBehaviour, which calls AutoInteractObj and leaves auto mode when
 * that fails and no enemy threatens. AutoInteractObj lets AutoAttackObj go first and otherwise
 * turns to SeekInteractObj. The search asks the scripts for the wanted offers, tests the objects
 * one by one with a shared Lambda_SeekInteractObj, and starts the interaction with the one taken.
 * Calls into Lua go through LuaCtrl: Begin, push the arguments, Call, read the results, then
 * SetTop back to the saved top.
 */
using OstraEngine;
using Tessel;
using World.Control;

namespace World.View;

// Auto play: fight the alert target when it is in reach, otherwise walk to the next object that offers a wanted
// interaction and take it, until nothing suitable is left; then tell the scripts why.
public partial class PlayerView
{
    /// <summary>
    /// The numbers go to the scripts with EXIT_AUTO, so renumbering them changes what the scripts
    /// receive. Success also covers being busy or waiting, which keeps auto mode on.
    /// </summary>
    public enum AutoRet
    {
        Success = 0,
        Cancel = 1,
        NoRes = 2,
        NoTool = 3,
        NoPath = 4,
        NoSlot = 5,
    }

    /// <summary>
    /// An object with this offer at level 0 is accepted even when the wanted list does not name it.
    /// </summary>
    private const int PICK_ID = 1;

    private readonly List<OperData> m_OperQue = new();
    /// <summary>
    /// One instance serves all views, so each search must start with Reset and end before another
    /// begins.
    /// </summary>
    private static readonly Lambda_SeekInteractObj s_SeekInteractObjFunc = new();

    public IReadOnlyList<OperData> operQue => m_OperQue;

    /// <summary>The state of one search for an object to interact with, shared by every player view.</summary>
    public sealed class Lambda_SeekInteractObj
    {
        public IObj? nearestEnt;
        /// <summary>
        /// The three flags are set by any object and not cleared between objects, so after a search
        /// they show the furthest test that some object passed: offer, script consent, path.
        /// </summary>
        public bool hasPass1;
        public bool hasPass2;
        public IObj? focus;
        public bool hasPass3;
        public List<OperData> operQue = new();
        // One answer per data id: d refused, -d asked. Data id 0 keeps its answer in its own flags.
        public readonly HashSet<int> ObjDats = new();
        public bool zeroAsked;
        public bool zeroRefused;
        public PlayerView? view;
        public OperData oper;

        public void Reset(PlayerView owner, List<OperData> wanted)
        {
            view = owner;
            focus = null;
            hasPass1 = hasPass2 = hasPass3 = false;
            nearestEnt = null;
            ObjDats.Clear();
            zeroAsked = zeroRefused = false;
            // Keeps a reference to the caller's list, not a copy, so the list must not change
            // during the search.
            operQue = wanted;
            oper = OperData.Empty;
        }

        /// <summary>True to go on, false when the object is taken.</summary>
        public bool Func(IObj o)
        {
            if (o is not IEntity entity || !entity.interactable)
                return true;
            OperData found;
            if (entity.HasOper(PICK_ID, 0))
            {
                found = new OperData(PICK_ID, 0);
            }
            else
            {
                // Remembers the first object whose leading offer has a type above 100. It is read
                // only when no object had a wanted offer, to tell the scripts which one was
                // lacking.
                if (nearestEnt is null && o is XObject { opers: { Count: > 0 } offers } && offers[0].type > 100)
                    nearestEnt = o;
                // The first entry of the wanted list that the object offers wins, so the list's
                // order is the priority.
                var match = -1;
                for (var i = 0; i < operQue.Count; i++)
                    if (entity.HasOper(operQue[i].type, operQue[i].level))
                    {
                        match = i;
                        break;
                    }
                if (match < 0)
                    return true;
                found = operQue[match];
            }
            // Set before the later tests, so it may belong to an object that was then refused; it
            // counts only together with focus.
            oper = found;
            hasPass1 = true;
            if (!Stakable(o))
                return true;
            hasPass2 = true;
            if (view is null || !view.IsTargetReachable(o))
                return true;
            focus = o;
            hasPass3 = true;
            return false;
        }

        /// <summary>
        /// Asks the scripts at most once per data id in a search, as each question is a Lua call.
        /// Objects that share a dat therefore share the answer of the first one asked.
        /// </summary>
        private bool Stakable(IObj o)
        {
            var d = o.dat;
            // Zero equals its own negative, so the set could not tell asked from refused.
            if (d == 0)
            {
                if (zeroRefused)
                    return false;
                if (zeroAsked)
                    return true;
                zeroAsked = true;
                zeroRefused = !IsTargetStakable(o);
                return !zeroRefused;
            }
            if (ObjDats.Contains(d))
                return false;
            // For dat 7 the first object adds -7 and asks; a refusal also adds 7, which stops the
            // next one above. After consent only -7 is there, Add returns false and the scripts
            // are not asked again.
            if (ObjDats.Add(-d) && !IsTargetStakable(o))
            {
                ObjDats.Add(d);
                return false;
            }
            return true;
        }
    }

    public void SetAuto(bool auto, AutoRet ret, OperData oper)
    {
        // EXIT_AUTO is sent only on a real change from on to off.
        if (auto == m_AutoMode)
            return;
        m_AutoMode = auto;
        if (auto)
            return;
        if (obj is Human human)
        {
            if (human.Content.m_WillCast is not null)
                human.Content.Uninit(ACTOper.OneShot);
            human.MoveTowards(human.forward, 0f);
            human.StopMoving();
        }
        StageCtrl.SendLuaEvent("EXIT_AUTO", (float)ret, (float)oper.type, (float)oper.level);
    }

    public void AutoPlayBehaviour()
    {
        if (entity is not CActor actor)
            return;
        if (!actor.actionable)
        {
            SetAuto(false, AutoRet.Cancel, OperData.Empty);
            return;
        }
        var r = AutoInteractObj(out var oper);
        // A failed search does not end auto mode while an enemy is in reach and in plain sight;
        // the next call tries again.
        if (r == AutoRet.Success || !IsNearbySafe())
            return;
        SetAuto(false, r, oper);
    }

    public AutoRet AutoInteractObj(out OperData oper)
    {
        oper = OperData.Empty;
        if (obj is not Human human)
            return AutoRet.Cancel;
        var content = human.Content;
        if (!content.invalid && content.currTarget is null)
            ObjCtrl.Attack(human, null, null, ACTOper.OneShot);
        // A fight or a running action counts as Success, so nothing is searched for until it is
        // over.
        if (AutoAttackObj() || !content.idle)
            return AutoRet.Success;
        // No interaction is under way here. If nothing handles LEAVE_ACTION, the view is told to
        // equip the major weapon itself.
        if (content.invalid)
        {
            if (!human.OnEvent((int)EVENT.LEAVE_ACTION) && m_RefView is HumanView hv)
                hv.EquipTool(human.Major, false);
            return SeekInteractObj(out oper);
        }
        // Keeps the present target unless m_AutoDirty asks for a new search. The path is tested
        // only on frames divisible by 30, such as 30 and 60, and just an unreachable target that
        // still has a view is given up.
        if (!m_AutoDirty)
        {
            var target = content.target;
            if (target is null || target.IsNull() || target.view is null || human.L.frameIndex % 30 != 0
                || IsTargetReachable(target))
                return AutoRet.Success;
        }
        content.Cancel();
        return SeekInteractObj(out oper);
    }

    public bool AutoAttackObj()
    {
        if (obj is not Human human)
            return false;
        var content = human.Content;
        if (!content.idle)
        {
            if (content.action is not { } casting || casting.oper != ACTOper.Charged)
                return true;
            var timer = human.L.tmMgr.Find(Timer.GenCasting(casting.id, human.id));
            // A charge begun at frame 100 with cast 30 gets this call from frame 131 on. Without
            // it the charge would go on, since the method starts nothing new while busy.
            if (timer is not null && timer.beginning + casting.cast < human.L.frameIndex)
                ObjCtrl.Attack(human, null, null, ACTOper.Loop);
            return true;
        }
        if (human.IGetAction(-1) is not CFG_Skill skill || !skill.UsableFor(human.Major))
            return false;
        var alert = m_AlertTarget;
        // Raycast returning null means that nothing stands between the two, so the shot has a
        // clear line.
        if (alert is not null && ObjectExt.CanAttack(human, alert) && TargetAlg.IsTargetInRange(human, alert, skill.alertRange)
            && !content.IsCooling(skill.id) && human.L.Raycast(human.coord, alert, 0, out _) is null)
        {
            (m_RefView as HumanView)?.EquipTool(human.Major, false);
            ObjCtrl.Attack(human, skill, alert, skill.oper);
        }
        // Read back from the content after the attack call, so an attack that did not take hold
        // returns false and lets the search go on.
        return (content.m_WillCast ?? content.action) is CFG_Skill;
    }

    public AutoRet SeekInteractObj(out OperData oper)
    {
        // Cleared before the search, so a request raised by a script during it is kept for the
        // next call.
        m_AutoDirty = false;
        oper = OperData.Empty;
        LoadWantedOffers();
        var search = s_SeekInteractObjFunc;
        search.Reset(this, m_OperQue);
        var sorted = StageCtrl.Instance?.SortedObjs;
        var found = false;
        for (var i = 0; sorted is not null && i < sorted.Count && !found; i++)
            found = !search.Func(sorted[i]);
        // Objects beyond the view come second, with the same state, so flags set by the near ones
        // still count in the result.
        if (!found && StageCtrl.Instance is { } ctrl)
            ctrl.GetObjOutViewRange(o => search.Func(o));

        AutoRet result;
        // If one object is refused by the scripts and another is allowed but has no path, hasPass2
        // is set and the result is NoPath. With refusals alone it is NoSlot.
        if (search.hasPass1)
            result = search.hasPass3 ? AutoRet.Success : search.hasPass2 ? AutoRet.NoPath : AutoRet.NoSlot;
        else if (search.nearestEnt is XObject { opers: { Count: > 0 } offers })
            (result, oper) = (AutoRet.NoTool, offers[0]);
        else
            result = AutoRet.NoRes;

        if (search.focus is not { } target || obj is not Human human)
            return result;
        oper = search.oper;
        int pos, actionId;
        // Types from 2 up need a tool that the scripts choose, and without one the search fails
        // although an object was found. Lower types use position 0 and their own number as the
        // action id.
        if (oper.type >= 2)
        {
            LoadTool(oper, out pos, out actionId);
            if (pos < 0)
                return AutoRet.NoTool;
        }
        else
        {
            (pos, actionId) = (0, oper.type);
        }
        // Must come before Interact, whose argument human.Tool depends on it.
        human.SetTool(pos);
        ObjCtrl.Interact(human, human.Tool, actionId, target, ACTOper.Auto, 0);
        return result;
    }

    public bool IsNearbySafe()
    {
        if (obj is not Human human || human.IGetAction(-1) is not CFG_Skill skill)
            return true;
        var alert = m_AlertTarget;
        if (!ObjectExt.CanAttack(human, alert) || !TargetAlg.IsTargetInRange(human, alert, skill.alertRange))
            return true;
        // A ray that hits something means the enemy is screened, so it is no reason to stay in
        // auto mode.
        return human.L.Raycast(human.coord, alert!, 0, out _) is not null;
    }

    public bool IsTargetReachable(IObj target)
    {
        if (m_RefView is not RoleView view || view.agent is not { } agent || !agent)
            return false;
        // Passed by reference, so the view keeps whatever destination the path test leaves in it.
        // The tolerance is the target's radius but at least 0.5: 0.2 gives 0.5, 1.3 stays 1.3.
        view.autoDest = StageView.Local2World(target.coord);
        return NavMeshTools.IsReachable(agent, ref view.autoDest, System.Math.Max(0.5f, ObjectExt.GetRadius(target)));
    }

    /// <summary>Asks the scripts whether the object may be taken; a failing call reads as false.</summary>
    public static bool IsTargetStakable(IObj target)
    {
        var L = LuaCtrl.Begin("check_stakable", out var top, out var handler);
        if (L == IntPtr.Zero)
            return false;
        LuaExt.PushInteger(L, target.id);
        // The result is read only after a successful call; SetTop then drops whatever was left on
        // the stack.
        var ok = LuaCtrl.Call(L, 1, 1, handler) && LuaExt.ToBoolean(L, -1);
        LuaExt.SetTop(L, top);
        return ok;
    }

    private void LoadWantedOffers()
    {
        // Emptied first, so when the scripts fail only objects with the PICK_ID offer can match.
        m_OperQue.Clear();
        var L = LuaCtrl.Begin("load_alloper", out var top, out var handler);
        if (L == IntPtr.Zero)
            return;
        if (LuaCtrl.Call(L, 0, 1, handler) && LuaExt.IsTable(L, -1))
            L_OBJInit.Lua2Opers(L, -1, m_OperQue);
        LuaExt.SetTop(L, top);
    }

    private static void LoadTool(OperData oper, out int pos, out int actionId)
    {
        // These stay -1 when the call fails or a table lacks its field, and the caller takes a
        // negative pos as no tool.
        pos = -1;
        actionId = -1;
        var L = LuaCtrl.Begin("load_tool", out var top, out var handler);
        if (L == IntPtr.Zero)
            return;
        LuaExt.PushInteger(L, oper.type);
        LuaExt.PushInteger(L, oper.level);
        if (LuaCtrl.Call(L, 2, 2, handler))
        {
            // Two results are on the stack: the first, at -2, holds the position and the second,
            // at -1, the action id.
            if (LuaExt.IsTable(L, -2))
                pos = TableAPI.GetValue(I2V.ToInteger, L, -2, "pos", -1);
            if (LuaExt.IsTable(L, -1))
                actionId = TableAPI.GetValue(I2V.ToInteger, L, -1, "id", -1);
        }
        LuaExt.SetTop(L, top);
    }

    /// <summary>Protected calls of the battle controller table's functions, leaving the stack as it was found.</summary>
    private static class LuaCtrl
    {
        /// <summary>
        /// Leaves the function ready for its arguments and returns the state; the caller must then
        /// restore top. On IntPtr.Zero the stack is already as it was, and the caller must not
        /// touch it.
        /// </summary>
        public static IntPtr Begin(string function, out int top, out int handler)
        {
            top = 0;
            handler = 0;
            if (StageCtrl.Instance is null || StageCtrl.LT is not { } table)
                return IntPtr.Zero;
            var L = table.GetState();
            top = LuaExt.GetTop(L);
            table.push(L);
            LuaExt.GetField(L, -1, function);
            LuaExt.Remove(L, -2);
            if (LuaExt.IsFunction(L, -1))
            {
                handler = CallAPI.BeginPCall(L);
                return L;
            }
            LuaExt.SetTop(L, top);
            return IntPtr.Zero;
        }

        public static bool Call(IntPtr L, int nArgs, int nResults, int handler) => CallAPI.ExecPCall(L, nArgs, nResults, handler);
    }
}
