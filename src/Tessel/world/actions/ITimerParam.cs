namespace World;

/// <summary>Marks objects that may ride on a frame timer as its parameter.</summary>
public interface ITimerParam
{
}
