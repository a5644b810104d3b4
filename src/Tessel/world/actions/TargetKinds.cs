namespace World;

/// <summary>What a skill aims at.</summary>
public enum TARType
{
    None = 0,
    Unit = 1,
    Ground = 2,
    Direction = 3,
}

/// <summary>The automatic target filters; a value f selects entry f - 1 of the filter list.</summary>
public enum TARFilter
{
    None = 0,
    Nearest = 1,
    Farthest = 2,
    Fattest = 3,
    Thinnest = 4,
    HealthMost = 5,
    HealthLeast = 6,
    RandomTarget = 7,
}
