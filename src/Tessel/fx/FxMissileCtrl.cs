using OstraEngine;

namespace FX;

/// <summary>The controller of a missile effect: at each start it settles the direction of its flight's bend.</summary>
public class FxMissileCtrl : FxCtrl
{
    public FXPoint toPoint = FXPoint.Foot;
    public AnimationCurve? missileCurve;
    public bool turnToTarget;
    public bool randomDirection;

    /// <summary>The bend of the flight; a random direction keeps this length. Its z is always 0 after the start.</summary>
    public Vector3 direction = new(0f, 1f, 0f);

    protected override void RunStartStep()
    {
        base.RunStartStep();
        if (randomDirection)
            direction = OstraEngine.Random.OnUnitSphere * direction.Magnitude;
        direction.Z = 0f;
    }
}
