namespace World;

/// <summary>Marks the records that travel with stage events as their parameter.</summary>
public interface IEventParam
{
}
