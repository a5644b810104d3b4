namespace OstraEngine.Tests;

/// <summary>A behaviour that writes its hooks to a shared journal as "name:Hook".</summary>
public class Recorder : Behaviour
{
    public static List<string> Journal { get; } = [];

    protected void Note(string hook) => Journal.Add($"{Name}:{hook}");

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void Update() => Note("Update");

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");

    protected override void OnApplicationQuit() => Note("Quit");
}

/// <summary>Turns itself off while it wakes.</summary>
public sealed class SelfDisabler : Recorder
{
    protected override void Awake()
    {
        base.Awake();
        Enabled = false;
    }
}

/// <summary>Destroys its own object while it wakes.</summary>
public sealed class SelfDestroyer : Recorder
{
    protected override void Awake()
    {
        base.Awake();
        Destroy(SceneObject);
    }
}

/// <summary>Destroys its own object when it is disabled.</summary>
public sealed class DestroyerOnDisable : Recorder
{
    protected override void OnDisable()
    {
        base.OnDisable();
        Destroy(SceneObject);
    }
}
