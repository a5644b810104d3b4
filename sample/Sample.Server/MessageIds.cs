namespace Sample.Server;

/// <summary>
/// The message types of the battle stream. The sample's scripts define the same names with the same numbers in
/// "network/msgdef"; a test reads that file and checks that both agree.
/// </summary>
public static class MessageIds
{
    public const int KeepHeart = 1;

    // The game's own messages: entering and leaving the stage, units joining and leaving it, and a battle decided.
    public const int Enter = 10;
    public const int Entered = 11;
    public const int UnitJoined = 12;
    public const int UnitLeft = 13;
    public const int Leave = 14;
    public const int UnitStealth = 15;
    public const int ReedsBurnt = 16;
    public const int Finish = 17;

    public const int SyncRoleAction = 101;
    public const int RoleIntoReed = 102;
    public const int RoleOutReed = 103;
    public const int ObjPickup = 104;
    public const int ObjCollect = 105;
    public const int ObjGearTrigger = 106;
    public const int AttackObj = 107;
    public const int RoleSkillFire = 108;
    public const int ObjHited = 109;
    public const int ScSyncObjAction = 110;
    public const int ScAttackObj = 111;
    public const int ScObjHited = 112;
    public const int ScSyncObjHited = 113;
    public const int ScRoleSkillFire = 114;

    /// <summary>The names as the scripts' message table has them.</summary>
    public static readonly IReadOnlyDictionary<string, int> ByName = new Dictionary<string, int>
    {
        ["COM.CS.KEEP_HEART"] = KeepHeart,
        ["GAME.CS.ENTER"] = Enter,
        ["GAME.SC.ENTER"] = Entered,
        ["GAME.SC.UNIT_JOIN"] = UnitJoined,
        ["GAME.SC.UNIT_LEFT"] = UnitLeft,
        ["GAME.CS.LEAVE"] = Leave,
        ["GAME.SC.UNIT_STEALTH"] = UnitStealth,
        ["GAME.SC.REEDS_BURNT"] = ReedsBurnt,
        ["GAME.CS.FINISH"] = Finish,
        ["BATTLE.CS.SYNC_ROLE_ACTION"] = SyncRoleAction,
        ["BATTLE.CS.ROLE_INTO_REED"] = RoleIntoReed,
        ["BATTLE.CS.ROLE_OUT_REED"] = RoleOutReed,
        ["SUB_BATTLE.CS.OBJ_PICKUP"] = ObjPickup,
        ["SUB_BATTLE.CS.OBJ_COLLECT"] = ObjCollect,
        ["SUB_BATTLE.CS.OBJ_GEAR_TRIGGER"] = ObjGearTrigger,
        ["BATTLE.CS.ATTACK_OBJ"] = AttackObj,
        ["BATTLE.CS.ROLE_SKILL_FIRE"] = RoleSkillFire,
        ["BATTLE.CS.OBJ_HITED"] = ObjHited,
        ["BATTLE.SC.SYNC_OBJ_ACTION"] = ScSyncObjAction,
        ["BATTLE.SC.ATTACK_OBJ"] = ScAttackObj,
        ["BATTLE.SC.OBJ_HITED"] = ScObjHited,
        ["BATTLE.SC.SYNC_OBJ_HITED"] = ScSyncObjHited,
        ["BATTLE.SC.ROLE_SKILL_FIRE"] = ScRoleSkillFire,
    };
}

/// <summary>Action statuses and affixes of the action record, as the client numbers them.</summary>
public static class ActionStatus
{
    public const int Stand = 1;
    public const int Move = 2;
    public const int StartCast = 10;
    public const int CastSuccess = 12;
    public const int HitTarget = 13;

    public const int AffixNone = 0;
    public const int AffixPos = 1;
    public const int AffixTarget = 2;
    public const int AffixTargets = 3;

    /// <summary>Statuses whose record carries an action id.</summary>
    public static bool HasAction(int status) => status is >= 10 and <= 19;
}
