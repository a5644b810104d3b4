namespace World;

// The two raisers that act on the state machine or the action slot before they report.
public partial class Stage
{
    /// <summary>A local human whose major weapon or tool wears out leaves its action first.</summary>
    public void DuraChanged(IObj obj, DuraChange change)
    {
        if (obj is Human human && change.dura == 0 && human.IsLocal()
            && (change.pos == CVar.MAJOR_POS || change.pos == human.Tool.id))
        {
            ObjectExt.OnFSMEvent(obj, EVENT.LEAVE_ACTION);
        }
        onDuraChanged?.Invoke(obj, change);
    }

    /// <summary>Leaves the action state, re-initialises or drops the action slot, then reports the new weapon.</summary>
    public void SwapWeapon(IObj obj, CFG_Weapon weapon)
    {
        if (ObjectExt.GetFSMState(obj) == FSM_STATE.ACTION)
            ObjectExt.OnFSMEvent(obj, EVENT.LEAVE_ACTION);
        if (obj is CActor actor)
        {
            var content = actor.Content;
            if (content.template != null && ReferenceEquals(content.Weapon, weapon))
            {
                var action = actor.IGetAction(-1);
                if (action != null)
                    content.Init(weapon, action, null, action.oper);
                else
                    LogMgr.E("武器{0}没有主技能！", weapon);
            }
            else
            {
                var id = content.Weapon?.id ?? 0;
                if (id == CVar.MINOR_POS || id == CVar.MAJOR_POS)
                {
                    content.Uninit(ACTOper.OneShot);
                    content.UnsetReady();
                }
            }
        }
        onSwapWeapon?.Invoke(obj, weapon);
    }
}
