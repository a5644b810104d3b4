using OstraEngine;

/// <summary>Writes preset values into its renderer's property block when it starts.</summary>
public abstract class MaterialPropertyValue : MonoBehavior
{
    public abstract void SetProperty(MaterialPropertyBlock block);

    protected override void Start()
    {
        var renderer = SceneObject.GetComponent<Renderer>();
        if (!renderer)
            return;
        SetProperty(MaterialPropertyTool.Begin(renderer));
        MaterialPropertyTool.Finish();
    }
}

/// <summary>Preset float overrides, set on the template.</summary>
public sealed class MaterialFloatProperty : MaterialPropertyValue
{
    public PropValue[] m_Values = [];

    public override void SetProperty(MaterialPropertyBlock block)
    {
        foreach (var value in m_Values)
            block.SetFloat(value.name, value.value);
    }

    [Serializable]
    public sealed class PropValue
    {
        public string name = "";
        public float value;
    }
}
