namespace Sample.Server;

/// <summary>
/// The action record of a battle message as it travels: the unit, its status, its own place and facing, the affix, the
/// action id (statuses 10 to 19 only) and, with an affix, the next place and the parameter (target id or speed).
/// </summary>
public sealed record ActionRecord(int ObjId, int Status, Point Self, int SelfYaw, int Affix, int Action, Point Next, int NextYaw, int Param)
{
    /// <summary>Reads a record as a client writes it: with an affix above 0 a next place and parameter follow.</summary>
    public static ActionRecord Read(BodyReader r)
    {
        var objId = r.U32();
        var status = r.U32();
        var self = Point.FromMm(r.U32(), r.U32());
        var selfYaw = r.U32();
        var affix = r.U32();
        var action = ActionStatus.HasAction(status) ? r.U32() : 0;
        var (next, nextYaw, param) = (self, selfYaw, 0);
        if (affix > 0)
        {
            next = Point.FromMm(r.U32(), r.U32());
            nextYaw = r.U32();
            param = r.U32();
        }
        return new ActionRecord(objId, status, self, selfYaw, affix, action, next, nextYaw, param);
    }

    /// <summary>Writes the record as the client reads it; an affix of 3 (a target list) is never written by this server.</summary>
    public void Write(BodyWriter w)
    {
        w.U32(ObjId).U32(Status).Vector(Self, SelfYaw).U32(Affix);
        if (ActionStatus.HasAction(Status))
            w.U32(Action);
        if (Affix > 0)
            w.Vector(Next, NextYaw).U32(Math.Max(Param, 0));
    }
}

/// <summary>
/// The data-change block that closes attack and hit results: health changes, an empty item list, the buffs put on
/// (each until a server time in milliseconds), then how the deaths among them are shown (the unit, the display type
/// and its value).
/// </summary>
public static class DataChange
{
    public static BodyWriter Health(this BodyWriter w, IReadOnlyList<(int Id, int Hp)> changes, IReadOnlyList<(int Id, int Type, int Value)>? deaths = null,
        IReadOnlyList<(int Id, int Buff, long Until)>? buffs = null)
    {
        w.U32(changes.Count);
        foreach (var (id, hp) in changes)
            w.U32(id).U32(hp);
        w.U32(0).U32(buffs?.Count ?? 0);
        foreach (var (id, buff, until) in buffs ?? [])
            w.U32(id).U32(buff).U64(until);
        w.U32(deaths?.Count ?? 0);
        foreach (var (id, type, value) in deaths ?? [])
            w.U32(id).U32(type).U32(value);
        return w;
    }
}
