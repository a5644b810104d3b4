namespace World.Control;

/// <summary>A cell of a grid search, with the cell it was entered from.</summary>
public sealed class WPoint
{
    public int x;
    public int y;

    /// <summary>The squared distance to the end as last computed; 0 for a new or reused point.</summary>
    public int cost;

    public WPoint? parent;

    public WPoint(int x, int y, WPoint? parent) => Update(x, y, parent);

    public void Update(int x, int y, WPoint? parent)
    {
        this.x = x;
        this.y = y;
        this.parent = parent;
        cost = 0;
    }

    public bool isEquals(int x, int y) => this.x == x && this.y == y;

    public bool isEquals(WPoint point) => isEquals(point.x, point.y);

    public int getCost(WPoint other)
    {
        var dx = other.x - x;
        var dy = other.y - y;
        return dx * dx + dy * dy;
    }

    public int getDirection(WPoint other) => getDirection(x, y, other.x, other.y);

    /// <summary>
    /// The keypad direction (1 to 9, 5 for none; 8 is y - 1) from one cell to another: horizontal when the vertical
    /// distance is smaller, else a diagonal, or straight up or down in the same column.
    /// </summary>
    public static int getDirection(int fx, int fy, int tx, int ty)
    {
        if (System.Math.Abs(ty - fy) < System.Math.Abs(tx - fx))
            return tx < fx ? 4 : 6;
        if (tx < fx)
            return ty < fy ? 7 : 1;
        if (tx > fx)
            return ty < fy ? 9 : 3;
        return ty < fy ? 8 : ty > fy ? 2 : 5;
    }

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{x},{y}]");
}
