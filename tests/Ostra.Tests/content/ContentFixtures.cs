namespace OstraEngine.Tests;

public enum LabelKind
{
    Plain,
    Rich,
}

/// <summary>A nested record of settings, with a reference back into the tree.</summary>
[Serializable]
public sealed class Padding
{
    public int Left;
    private int right = 3;
    public UILabel? Owner;

    public int Right => right;

    public void SetRight(int value) => right = value;
}

/// <summary>A component with one field of each kind that content holds.</summary>
public sealed class UILabel : Behaviour
{
    public static List<string> Woken { get; } = [];

    public string text = "";
    private int size = 12;
    public string? font;
    public string[]? lines;
    public List<int>? numbers;
    public LabelKind kind;
    public Vector3 offset;
    public UILabel? next;
    public SceneObject? target;
    public Transform? anchor;
    public TextAsset? asset;
    public Padding? padding;
    public SceneObject? foundAtWake;
    public RunTimeState? state;

    [NonSerialized]
    public int runtimeOnly;

    public int Size => size;

    public void SetSize(int value) => size = value;

    protected override void Awake()
    {
        Woken.Add(Name);
        foundAtWake = SceneObject.Find("Second");
    }
}

/// <summary>A plain class that a component uses at run time; it is no record, so clones leave it alone.</summary>
public sealed class RunTimeState
{
    public int Value;
}
