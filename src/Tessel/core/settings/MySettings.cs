namespace Tessel.Asset;

/// <summary>A particle-rate setting.</summary>
public sealed class MySettings
{
    public float particlesRate = 100;
}
