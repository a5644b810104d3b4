/// <summary>An integer held by reference.</summary>
public sealed class RefInt(int i)
{
    public int i = i;
}
