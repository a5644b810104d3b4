namespace Tessel;

/// <summary>A receiver of the tick manager's calls.</summary>
public interface ITickBase
{
    string name { get; }

    /// <summary>True when the receiver gets the unscaled frame time, false for the scaled one.</summary>
    bool ignoreTimeScale { get; }
}

/// <summary>Called once a frame, in the frame's updates.</summary>
public interface ITickable : ITickBase
{
    void Tick(float deltaTime);
}

/// <summary>Called once a frame, after all the frame's updates.</summary>
public interface ILateTick : ITickBase
{
    void LateTick(float deltaTime);
}

/// <summary>Called once a fixed step.</summary>
public interface IFixedTick : ITickBase
{
    void FixedTick(float deltaTime);
}
