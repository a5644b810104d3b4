namespace World;

// TODO: the object creation records fill in the view and extension data and the offers; only what the base
// object stores is declared here.

/// <summary>The view and extension data of a stage object.</summary>
public class ObjData
{
    public static readonly ObjData Empty = new();
}

/// <summary>One interaction offer of an object.</summary>
public struct OperData
{
    public int type;
    public int level;
}
