using System.Collections;
using OstraEngine;

namespace FX;

/// <summary>
/// The visible body of a missile and its afterimage trail. The body is kept for the first use of a template whose
/// trail is set, and the trail is told to finish when the instance goes back to its pool; a reused instance, or one
/// without a trail, loses its body.
/// </summary>
public class FxBodyMissile : MonoBehavior
{
    public float length = 0.5f;
    public float freq = 0.05f;
    public Shader? shadowShader;
    public Color startColor = new(1f, 1f, 1f, 1f);
    public Color endColor = new(1f, 1f, 1f, 0f);
    public SceneObject? body;
    public FxTrailShadow? trail;

    protected override void OnEnable()
    {
        if (!trail)
            StartRoutine(Begin(true));
    }

    protected override void Start()
    {
        if (!trail)
            StartRoutine(Begin(false));
    }

    private IEnumerator Begin(bool delay)
    {
        if (delay)
            yield return null;
        trail = null;
        if (body)
            Destroy(body);
    }

    public void Clean()
    {
        if (!trail)
            return;
        trail!.Finished();
        trail = null;
    }

    protected override void OnDisable() => Clean();

    protected override void OnDestroy() => Clean();
}
