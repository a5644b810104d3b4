using OstraEngine;

/// <summary>
/// Deactivates its own object once a countdown in fixed steps has run out. The template stores the remaining time;
/// nothing refills it at run time, so the countdown runs once in the life of the component, also across pool reuse.
/// </summary>
public class FxTimedDisable : Behaviour
{
    public float time;
    public float instTime;

    protected override void FixedUpdate()
    {
        if (instTime <= 0f)
            return;
        instTime -= Time.FixedDeltaTime;
        if (instTime <= 0f)
            SceneObject.SetActive(false);
    }
}
