namespace OstraEngine;

/// <summary>The shape of a tween's progress over one loop. The numbers are stored in content and passed by scripts.</summary>
public enum Ease
{
    /// <summary>No choice made: the tween takes <see cref="Tweens.DefaultEase"/>.</summary>
    Unset = 0,
    Linear = 1,
    InSine = 2,
    OutSine = 3,
    InOutSine = 4,
    InQuad = 5,
    OutQuad = 6,
    InOutQuad = 7,
    InCubic = 8,
    OutCubic = 9,
    InOutCubic = 10,
    InQuart = 11,
    OutQuart = 12,
    InOutQuart = 13,
    InQuint = 14,
    OutQuint = 15,
    InOutQuint = 16,
    InExpo = 17,
    OutExpo = 18,
    InOutExpo = 19,
    InCirc = 20,
    OutCirc = 21,
    InOutCirc = 22,
    InElastic = 23,
    OutElastic = 24,
    InOutElastic = 25,
    InBack = 26,
    OutBack = 27,
    InOutBack = 28,
    InBounce = 29,
    OutBounce = 30,
    InOutBounce = 31,
}

/// <summary>What a tween does at the end of a loop when it has more to play.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value.</summary>
    Restart = 0,

    /// <summary>Plays the next loop from the end value back to the start.</summary>
    Yoyo = 1,

    /// <summary>Goes on from where the loop ended, adding the change once more.</summary>
    Incremental = 2,
}

/// <summary>Which part of the frame advances a tween.</summary>
public enum UpdateType
{
    /// <summary>With the frame's updates.</summary>
    Normal = 0,

    /// <summary>After the frame's updates.</summary>
    Late = 1,

    /// <summary>In each fixed step.</summary>
    Fixed = 2,
}

/// <summary>How a rotation tween reads its end value.</summary>
public enum RotateMode
{
    /// <summary>The end is a set of angles, reached the short way round.</summary>
    Fast = 0,

    /// <summary>The end is a set of angles, each reached by turning through the full difference.</summary>
    FastBeyond360 = 1,

    /// <summary>The end is a turn added about the world's axes.</summary>
    WorldAxisAdd = 2,

    /// <summary>The end is a turn added about the object's own axes.</summary>
    LocalAxisAdd = 3,
}
