using OstraEngine;

namespace Tessel;

/// <summary>A canvas scaler for world-space canvases: scaled from the screen and the reference resolution as a screen canvas is.</summary>
public class WorldCanvasScaler : CanvasScaler
{
    public const float kLogBase = 2f;

    protected override void HandleWorldCanvas() => HandleScaleWithScreenSize();
}
