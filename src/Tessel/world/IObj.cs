using Tessel.HFSM;

namespace World;

// The contracts through which every part of the client reads and drives stage objects. The stage keeps its
// objects only as IObj; actions, targeting, the controller and the views go through these.

/// <summary>Something with a logical position.</summary>
public interface IPosition
{
    Vector pos { get; set; }
}

/// <summary>Something with a reference point and a facing.</summary>
public interface IVector
{
    Vector point { get; }
    Vector forward { get; set; }
}

/// <summary>A footprint on the ground: x width, y height, z length, along the facing.</summary>
public interface IVolume : IVector
{
    int vid { get; }
    int blockLevel { get; }
    Vector size { get; set; }
}

public interface IAttrData
{
    float GetAttr(ATTR attr);
    float GetRawAttr(ATTR attr);
}

/// <summary>Something the scene grid keeps in one of its cells.</summary>
public interface IGridBasedObj
{
    Vector coord { get; }
    IGrid? Grid { get; set; }
}

/// <summary>One object of a stage: a unit, a missile, a marker or a virtual target.</summary>
public interface IObj : IPosition, IGridBasedObj
{
    int id { get; }
    int dat { get; }
    int camp { get; }
    long master { get; }
    Stage L { get; }
    IObjView? view { get; set; }
    float Dist { get; set; }
    bool IsVisible(IObj by);
    bool IsSelectable(IObj by);
    bool IsAlive(bool remote);
    void Destroy();
    bool IsNull();
}

public interface IInteractive : IObj
{
    int operOrder { get; }
    bool interactable { get; }
    bool HasOper(int type, int level);
}

/// <summary>An object with a body on the ground.</summary>
public interface IEntity : IInteractive, IVolume, IAttrData
{
    ObjData Data { get; }
    bool obstacle { get; }
    int layer { get; }
    bool offensive { get; }
    bool IsLocal();
    IVehicleEntity? vehicle { get; }
}

public interface IParentEntity : IObj
{
    IObj? childObj { get; set; }
}

public interface IVehicleEntity : IEntity
{
    IObj? driver { get; }
    int objCount { get; }
    IObj? this[int seat] { get; }
    bool IsPassenger(IObj obj);
    void Boarding(IObj passenger, int sit);
}

/// <summary>An object that the stage updates every frame.</summary>
public interface IBehavior : IObj
{
    bool IsLocal();
    void OnStart();
    void OnUpdate();
    void OnStop();
}

public interface IActor : IBehavior, IAttrData, IFSMContext
{
    int state { get; set; }
    ActionContent Content { get; }
    IAction? IGetAction(int index);
    bool HasAction(int id);
    void OnAction(IAction action, IObj? target, ActProc proc);
}

public interface ILiving : IObj
{
    VarData Health { get; }
    int ChangeHp(VarChange inf);
    void Kill();
}

public interface ITurnable : IEntity
{
    Vector turnForward { get; set; }
    float GetAngularSpeed();
}

public interface IMovable : IEntity
{
    Vector destination { get; }
    Vector moveTarget { get; set; }
    float shiftingRate { get; set; }
    bool autoMove { get; }
    bool movable { get; }
    float GetShiftingSpeed();
    float GetMovingSpeed();
    void WarpAt(Vector pos);
    void MoveTo(Vector coord, float rate);
    void MoveTowards(Vector direction, float rate);
    void StopMoving();
}

/// <summary>A virtual target that stands for a real object.</summary>
public interface IRefObj : IObj
{
    IObj? target { get; }
}

/// <summary>One cell of the scene grid, kept by the battle controller.</summary>
public interface IGrid
{
    bool Add(IGridBasedObj obj);
    bool Remove(IGridBasedObj obj);
    void GetObjInGrid(ICollection<IGridBasedObj> collection);
    bool GetObjInGrid(Predicate<IGridBasedObj> predicate);
    int X { get; }
    int Y { get; }
}

/// <summary>The view of one stage object, implemented by the object views.</summary>
public interface IObjView
{
    IObj? obj { get; }
    bool IsNull();
    bool IsLoaded();
    bool IsVisible();
    void Subscribe(IObj obj);
    void Unsubscribe();
    void AsChildOfView(IObjView? view);
    void AsParentOfView(IObjView? view);
    void UnloadView();
    void Destruct(float delay);
}

/// <summary>The phases of an action.</summary>
public enum ActProc
{
    Start = 0,
    Success = 1,
    Finish = 2,
    Break = 3,
}
