namespace World;

/// <summary>The device quality level 1, 2 or 3 that the scripts pick their settings by.</summary>
public static class QualityAdjuster
{
    public static int GetQuality() => GetQuality(OstraEngine.SystemInfo.SystemMemorySize, OstraEngine.SystemInfo.ProcessorCount);

    public static int GetQuality(long memoryMb, int processors)
    {
        if (memoryMb >= 2800 && processors > 4)
            return 3;
        return memoryMb < 1900 ? 1 : 2;
    }
}
