using OstraEngine;

namespace Battle.FX;

/// <summary>Returns its object to the scene pool a set time of game time after it starts.</summary>
public class FxAutoDespawn : Behaviour
{
    /// <summary>Seconds; not above 0 returns the object at its start.</summary>
    public float time;

    protected override void Start() => ObjectPoolManager.DestroyPooledScenely(SceneObject, time);
}
