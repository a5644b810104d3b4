namespace OstraEngine;

/// <summary>One finger on the screen during one frame. Positions are screen pixels, y up from the bottom.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, float DeltaTime, int TapCount, TouchPhase Phase);
