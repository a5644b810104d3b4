namespace OstraEngine;

/// <summary>Whether a renderer casts shadows, and whether it is drawn at all or only into shadows.</summary>
public enum ShadowCastingMode
{
    Off,
    On,
    TwoSided,
    ShadowsOnly,
}

/// <summary>Told when its object's renderer starts or stops being drawn by some camera.</summary>
public interface IVisibilityReceiver
{
    void OnBecameVisible();

    void OnBecameInvisible();
}

/// <summary>
/// Draws a mesh with one material per sub-mesh; an empty slot draws nothing. Reading <see cref="Materials"/> or
/// <see cref="Material"/> gives the renderer its own copies of its shared materials on first use, named after their
/// sources; the copies are destroyed with it. A property block overrides its materials' values for this renderer alone.
/// Renderers on the layer "Invisible" are never drawn.
/// </summary>
public abstract class Renderer : Behaviour
{
    public const string InvisibleLayer = "Invisible";

    private static readonly List<IVisibilityReceiver> s_Receivers = [];

    private Material?[] sharedMaterials = [];
    private ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    private bool receiveShadows = true;
    private int sortingOrder;
    private int lightmapIndex = -1;
    private Vector4 lightmapScaleOffset = new(1f, 1f, 0f, 0f);
    private int realtimeLightmapIndex = -1;
    private Vector4 realtimeLightmapScaleOffset = new(1f, 1f, 0f, 0f);
    private LightProbeUsage lightProbeUsage = LightProbeUsage.BlendProbes;

    [NonSerialized]
    internal int RegistrySlot = -1;

    /// <summary>The number the registry gave this renderer when it was last enabled; later enables have higher ones.</summary>
    [NonSerialized]
    internal long EnabledNumber;

    [NonSerialized]
    private Renderer? ownCopiesFor;

    [NonSerialized]
    private MaterialPropertyBlock? block;

    [NonSerialized]
    private bool wasVisible;

    [NonSerialized]
    internal bool SeenThisFrame;

    /// <summary>The combined mesh that draws this renderer's mesh with others', or null while it draws its own.</summary>
    [NonSerialized]
    internal StaticBatch? Batch;

    /// <summary>
    /// The root canvas that draws this renderer among its own images, when the renderer's object lies in its tree;
    /// such a renderer is left out of the cameras' passes while that canvas is drawn.
    /// </summary>
    [NonSerialized]
    internal Canvas? DrawingCanvas;

    internal bool DrawnByCanvas => DrawingCanvas is { IsActiveAndEnabled: true };

    public Material?[] SharedMaterials
    {
        get => (Material?[])sharedMaterials.Clone();
        set
        {
            sharedMaterials = (Material?[])value.Clone();
            ownCopiesFor = null;
        }
    }

    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0)
                sharedMaterials = new Material?[1];
            sharedMaterials[0] = value;
            // A shared material put back is shared again: changing the renderer's own copy must not change it.
            ownCopiesFor = null;
        }
    }

    /// <summary>The renderer's own materials, copied from the shared ones the first time this is read.</summary>
    public Material?[] Materials
    {
        get
        {
            MakeOwnCopies();
            return (Material?[])sharedMaterials.Clone();
        }
        set
        {
            sharedMaterials = (Material?[])value.Clone();
            ownCopiesFor = this;
        }
    }

    public Material? Material
    {
        get
        {
            MakeOwnCopies();
            return SharedMaterial;
        }
        set
        {
            MakeOwnCopies();
            SharedMaterial = value;
            ownCopiesFor = this;
        }
    }

    public ShadowCastingMode ShadowCastingMode { get => shadowCastingMode; set => shadowCastingMode = value; }

    public bool ReceiveShadows { get => receiveShadows; set => receiveShadows = value; }

    /// <summary>
    /// Which of <see cref="LightmapSettings.Lightmaps"/> lights it, or -1 for none. Its colour map takes the place of the
    /// ambient light in the lit shaders, read at the second texture coordinates through <see cref="LightmapScaleOffset"/>.
    /// </summary>
    public int LightmapIndex { get => lightmapIndex; set => lightmapIndex = value; }

    /// <summary>Scale (x, y) and offset (z, w) from the second texture coordinates into the light map.</summary>
    public Vector4 LightmapScaleOffset { get => lightmapScaleOffset; set => lightmapScaleOffset = value; }

    public int RealtimeLightmapIndex { get => realtimeLightmapIndex; set => realtimeLightmapIndex = value; }

    public Vector4 RealtimeLightmapScaleOffset { get => realtimeLightmapScaleOffset; set => realtimeLightmapScaleOffset = value; }

    /// <summary>
    /// Whether the scene's light probes light it: blended, their colour at the middle of its bounds takes the place of the
    /// ambient light, unless a light map lights it.
    /// </summary>
    public LightProbeUsage LightProbeUsage { get => lightProbeUsage; set => lightProbeUsage = value; }

    /// <summary>The colour map of the light map that lights it, or null when none does.</summary>
    internal Texture2D? BakedLightmap
    {
        get
        {
            var maps = LightmapSettings.Lightmaps;
            return lightmapIndex >= 0 && lightmapIndex < maps.Length && maps[lightmapIndex]?.LightmapColor is { } map && map ? map : null;
        }
    }

    /// <summary>The scene's probes when they light it, or null.</summary>
    internal LightProbes? BlendedProbes =>
        lightProbeUsage == LightProbeUsage.BlendProbes && LightmapSettings.LightProbes is { Count: > 0 } probes && probes ? probes : null;

    /// <summary>Within one queue, a higher order draws later.</summary>
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>True when some camera drew it in the last frame.</summary>
    public bool IsVisible { get; private set; }

    /// <summary>The box around the drawn mesh in world space.</summary>
    public Bounds Bounds => WorldBounds(DrawnMesh is { } mesh ? mesh.Bounds : default, BoundsMatrix);

    public bool HasPropertyBlock => block is { IsEmpty: false };

    internal MaterialPropertyBlock? Block => block is { IsEmpty: false } ? block : null;

    internal int MaterialCount => sharedMaterials.Length;

    /// <summary>The mesh that is drawn, or null for none.</summary>
    internal abstract Mesh? DrawnMesh { get; }

    /// <summary>The matrix that places the mesh in the world: the object's, or for a skinned mesh the identity.</summary>
    internal virtual Matrix4x4 ModelMatrix => Transform.LocalToWorldMatrix;

    /// <summary>The matrix that places the mesh's bounds.</summary>
    internal virtual Matrix4x4 BoundsMatrix => Transform.LocalToWorldMatrix;

    internal virtual int BoneCount => 0;

    /// <summary>Called before <paramref name="camera"/> reads the mesh, for renderers whose mesh depends on the view.</summary>
    internal virtual void PrepareFor(Camera camera)
    {
    }

    /// <summary>Sets the renderer's overrides to those of <paramref name="properties"/>; null removes them all.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null || properties.IsEmpty)
        {
            block?.Clear();
            return;
        }
        block ??= new MaterialPropertyBlock();
        block.CopyFrom(properties);
    }

    /// <summary>Fills <paramref name="properties"/> with the renderer's overrides, replacing what it held.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock properties)
    {
        if (block is null)
            properties.Clear();
        else
            properties.CopyFrom(block);
    }

    internal Material? MaterialAt(int index) => index < sharedMaterials.Length ? sharedMaterials[index] : null;

    /// <summary>Writes this renderer's bone matrices, bone times bind pose, into <paramref name="into"/>.</summary>
    internal virtual void WriteBones(Span<Matrix4x4> into)
    {
    }

    internal void NoteVisibility(bool visible)
    {
        IsVisible = visible;
        if (visible == wasVisible)
            return;
        wasVisible = visible;
        RenderSystem.QueueVisibilityChange(this);
    }

    internal void RaiseVisibilityChange()
    {
        // The receivers go into one list shared by all renderers, each call using the part past what it found there,
        // so that a receiver's own changes may raise more without disturbing this one's.
        var start = s_Receivers.Count;
        SceneObject.GetComponents(s_Receivers);
        try
        {
            for (var i = start; i < s_Receivers.Count; i++)
            {
                if (IsVisible)
                    s_Receivers[i].OnBecameVisible();
                else
                    s_Receivers[i].OnBecameInvisible();
            }
        }
        finally
        {
            s_Receivers.RemoveRange(start, s_Receivers.Count - start);
        }
    }

    protected override void OnEnable() => RenderRegistry.Add(this);

    protected override void OnDisable()
    {
        RenderRegistry.Remove(this);
        NoteVisibility(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ownCopiesFor, this))
        {
            foreach (var material in sharedMaterials)
                Destroy(material);
        }
    }

    internal static Bounds WorldBounds(Bounds local, Matrix4x4 m)
    {
        var center = m.MultiplyPoint3x4(local.Center);
        var e = local.Extents;
        var extents = new Vector3(
            (MathF.Abs(m.M00) * e.X) + (MathF.Abs(m.M01) * e.Y) + (MathF.Abs(m.M02) * e.Z),
            (MathF.Abs(m.M10) * e.X) + (MathF.Abs(m.M11) * e.Y) + (MathF.Abs(m.M12) * e.Z),
            (MathF.Abs(m.M20) * e.X) + (MathF.Abs(m.M21) * e.Y) + (MathF.Abs(m.M22) * e.Z));
        return new Bounds(center, extents * 2f);
    }

    // A clone copies the array of copies too; they stay its source's until it makes its own.
    private void MakeOwnCopies()
    {
        if (ReferenceEquals(ownCopiesFor, this))
            return;
        var copies = new Material?[sharedMaterials.Length];
        for (var i = 0; i < copies.Length; i++)
        {
            if (sharedMaterials[i] is { } source && source)
                copies[i] = new Material(source) { Name = source.Name + " (Instance)" };
        }
        sharedMaterials = copies;
        ownCopiesFor = this;
    }
}
