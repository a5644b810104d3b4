namespace World;

/// <summary>A passive stage object with a body: never selected as a target.</summary>
public class Entity : XObject, IEntity
{
    public override bool IsSelectable(IObj by) => false;
}
