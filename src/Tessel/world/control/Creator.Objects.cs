/*
 * Turns a unit description into an initialised logic object. CreateObj translates the class name
 * into a number, re-uses or constructs the object, and calls the one step that belongs to that
 * class. The steps nest: each runs the step of the class above it before its own work, so a Human
 * passes through base, living, body, actor, turner, role and human in that order. They read the
 * description and its nested Init, which must be present for every class except Reedbed.
 */
namespace World.Control;

// The object half of the factory: the logic object of a unit, by the class name of its description, and the chain
// of initialisation steps that copy the description into it.
public static partial class Creator
{
    /// <summary>
    /// Built on first use by the property below and kept from then on.
    /// </summary>
    private static Dictionary<string, int>? s_Classes;

    /// <summary>
    /// The numbers are the case labels of CreateObj, so both must change together; a number without
    /// its own case would end up as a reedbed. Lookup is case-sensitive: "role" is not found.
    /// </summary>
    private static Dictionary<string, int> Classes => s_Classes ??= new Dictionary<string, int>(11)
    {
        ["Object"] = 0,
        ["Entity"] = 1,
        ["LivingEntity"] = 2,
        ["Actor"] = 3,
        ["Turner"] = 4,
        ["Role"] = 5,
        ["Vehicle"] = 6,
        ["Pet"] = 7,
        ["Human"] = 8,
        ["Player"] = 9,
        ["Reedbed"] = 10,
    };

    /// <summary>
    /// The object the description names, <paramref name="obj"/> re-used when it is of the class (a "Player" only
    /// when exactly one), else a new one; fully initialised, neither joined nor announced. <paramref name="obj"/>
    /// itself when the class name is missing or unknown.
    /// </summary>
    public static IObj? CreateObj(IObj? obj, L_OBJData data)
    {
        var name = data.klass;
        if (string.IsNullOrEmpty(name) || !Classes.TryGetValue(name, out var kind))
            return obj;
        // An "as" test also accepts a derived object: a Human passed in for "Role" stays a Human
        // but runs only the role step, not InitHuman.
        switch (kind)
        {
            case 0:
                var plain = obj as XObject ?? new XObject();
                InitBase(plain, data);
                plain.InitOpers(data.Init!.opers);
                return plain;
            case 1:
                var entity = obj as Entity ?? new Entity();
                InitEntity(entity, data);
                return entity;
            case 2:
                var living = obj as LivingEntity ?? new LivingEntity();
                InitLivingEntity(living, data);
                return living;
            case 3:
                var actor = obj as CActor ?? new CActor();
                InitActor(actor, data);
                return actor;
            case 4:
                var turner = obj as TurnObj ?? new TurnObj();
                InitTurner(turner, data);
                return turner;
            case 5:
                var role = obj as Role ?? new Role();
                InitRole(role, data);
                return role;
            case 6:
                var vehicle = obj as Vehicle ?? new Vehicle();
                InitVehicle(vehicle, data);
                return vehicle;
            case 7:
                var pet = obj as Pet ?? new Pet();
                InitRole(pet, data);
                return pet;
            case 8:
                var human = obj as Human ?? new Human();
                InitHuman(human, data);
                return human;
            case 9:
                // The exact type test means that an instance of a class derived from Player is
                // replaced by a new Player.
                var player = obj?.GetType() == typeof(Player) ? (Player)obj : new Player();
                InitHuman(player, data);
                return player;
            default:
                var reed = obj as ReedObj ?? new ReedObj();
                // A reedbed takes empty object data even when the description has a View, and gets
                // neither the body nor the operations step.
                InitBase(reed, data, ObjData.Empty);
                reed.InitReedbed(data.group);
                return reed;
        }
    }

    private static void InitBase(XObject obj, L_OBJData data, ObjData objData) =>
        obj.InitBase(StageCtrl.L!, (BaseData)data.Init!, objData, true);

    /// <summary>
    /// A description without a View gets the shared empty data instead of null.
    /// </summary>
    private static void InitBase(XObject obj, L_OBJData data) => InitBase(obj, data, data.View?.ToData() ?? ObjData.Empty);

    private static void InitBody(XObject obj, L_OBJData data)
    {
        var init = data.Init!;
        obj.InitEntity((EntityData)init, init.disappear);
        obj.InitOpers(init.opers);
    }

    public static void InitEntity(Entity obj, L_OBJData data)
    {
        InitBase(obj, data);
        InitBody(obj, data);
    }

    /// <summary>The living set-up comes before the body's.</summary>
    public static void InitLivingEntity(LivingEntity obj, L_OBJData data)
    {
        InitBase(obj, data);
        // This step sits between base and body, which is why InitEntity is not called here. A
        // missing Init.Attr is replaced by a default one; data.Attr has no such fallback.
        obj.InitLiving(new CFG_Attr(data.Init!.Attr ?? new CFG_Attr()), new CFG_Attr(data.Attr));
        InitBody(obj, data);
    }

    public static void InitActor(CActor obj, L_OBJData data)
    {
        InitLivingEntity(obj, data);
        obj.InitActor(data.Init!.state);
        obj.actionIds.AddRange(data.actionIds);
    }

    /// <summary>A unit that starts moving or sneaking faces by "tarAngle"; other states keep the forward.</summary>
    public static void InitTurner(TurnObj obj, L_OBJData data)
    {
        InitActor(obj, data);
        obj.InitTurner();
        var state = (ObjAction)data.Init!.state;
        // SneakMove is not matched, so a unit that starts in that state keeps its forward.
        if (state is ObjAction.Move or ObjAction.Sneak)
            obj.turnForward = NWVector.Yaw2Forward(data.Init.tarAngle);
    }

    public static void InitRole(Role obj, L_OBJData data)
    {
        InitTurner(obj, data);
        var init = data.Init!;
        obj.InitRole();
        // Set before the switch, because the two moving states pass it to MoveTo.
        obj.moveTarget = init.tarCoord;
        // A state outside these four starts no move and leaves shiftingRate as the earlier steps
        // left it.
        switch ((ObjAction)init.state)
        {
            case ObjAction.Stand:
                obj.shiftingRate = 1f;
                break;
            case ObjAction.Move:
                obj.MoveTo(obj.moveTarget, 1f);
                obj.shiftingRate = 1f;
                break;
            case ObjAction.Sneak:
                obj.shiftingRate = obj.SneakRate();
                break;
            case ObjAction.SneakMove:
                obj.MoveTo(obj.moveTarget, 1f);
                obj.shiftingRate = obj.SneakRate();
                break;
        }
        // Copied whatever the state is, so a standing unit can start in stealth too.
        obj.stealth = init.stealth;
    }

    public static void InitHuman(Human obj, L_OBJData data)
    {
        // A human described as moving has already been given its MoveTo here, before the major and
        // minor ids are set.
        InitRole(obj, data);
        obj.InitHuman(data.majorId, data.minorId);
    }

    public static void InitVehicle(Vehicle obj, L_OBJData data)
    {
        InitRole(obj, data);
        obj.InitVehicle(data.Init!.belongtoself);
    }
}
