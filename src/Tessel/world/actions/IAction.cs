namespace World;

/// <summary>A configuration record with an integer id.</summary>
public interface IConfig
{
    int id { get; }
}

/// <summary>A record that names the animation and the effects of a cast.</summary>
public interface ICastData : IConfig
{
    string? motion { get; }
    FxView? startFx { get; }
    FxView? successFx { get; }
}

/// <summary>A record that names the effect and sound of a hit; a hit event carries it to the views.</summary>
public interface IHitData : IConfig
{
    IAction? Action { get; }
    string? fxH { get; }
    string? sfxH { get; }
}

public enum ACTType
{
    SKILL = 0,
    PICK = 1,
    OPEN = 2,
    SYNC = 3,
    TRIG = 4,
    FUNC = 5,
}

public enum ACTOper
{
    Cancelled = -1,
    Auto = 0,
    Loop = 1,
    OneShot = 2,
    Charged = 3,
}

public enum ACTMode
{
    NONE = 0,
    Suc2Move = 1,
    Fin2Move = 2,
    /// <summary>May move while casting.</summary>
    FreeMove = 3,
}

public enum AdvancedCond
{
    NONE = 0,
    Charge = 1,
    onHpPercent = 2,
    inHpPercent = 3,
    onHp = 4,
    inHp = 5,
}

/// <summary>What every castable action offers to the cast pipeline. Durations are frames, ranges metres.</summary>
public interface IAction : IConfig, ITimerParam, IEventParam
{
    ACTType type { get; }
    ACTOper oper { get; }
    ACTMode mode { get; }
    bool allowNullTar { get; }
    int blockLevel { get; }
    int GetAdvancedId(AdvancedCond cond, int value);
    int GetAdvancedId(AdvancedCond cond, VarData data);
    int cooldown { get; }
    int ready { get; }
    int cast { get; }
    int post { get; }
    int speed { get; }
    int delay { get; }
    float minRange { get; }
    float maxRange { get; }
    string? motion { get; }
    bool UsableFor(CFG_Weapon? tool);
    IObj? TargetFor(IActor actor);
    void ClampTarget(IActor actor, ref IObj? target);
    void OnStart(IActor actor);
    void OnSuccess(IObj who, IObj? whom);
    void OnFinish(IObj who, IObj? whom);
}
