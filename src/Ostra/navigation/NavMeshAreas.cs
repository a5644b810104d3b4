namespace OstraEngine;

/// <summary>The named navigation areas. An area's mask bit is <c>1 &lt;&lt; area</c>.</summary>
public static class NavMeshAreas
{
    public const int Walkable = 0;

    /// <summary>A modifier box of this area removes the surfaces under it, and the hole grows by the agent radius.</summary>
    public const int NotWalkable = 1;

    public const int Door = 9;

    public const int Interact = 10;

    public const int Parking = 16;

    /// <summary>Built into the mesh but walked by no agent, and not grown by the agent radius.</summary>
    public const int Blocked = 31;

    public const int AllAreas = -1;

    /// <summary>Every mask an agent may use leaves out the blocked area.</summary>
    public const int AgentMask = ~(1 << Blocked);

    private static readonly string[] names = MakeNames();

    public static int GetAreaFromName(string name) => Array.IndexOf(names, name);

    private static string[] MakeNames()
    {
        var list = new string[32];
        for (var i = 0; i < list.Length; i++)
            list[i] = "";
        list[Walkable] = "Walkable";
        list[NotWalkable] = "Not Walkable";
        list[2] = "Jump";
        for (var i = 3; i <= 8; i++)
            list[i] = "Surface" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        list[Door] = "Door";
        list[Interact] = "INTERACT";
        list[Parking] = "Parking";
        list[Blocked] = "Blocked";
        return list;
    }
}
