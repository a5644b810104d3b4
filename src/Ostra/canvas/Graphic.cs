namespace OstraEngine;

/// <summary>
/// A drawn canvas element: a colour, a material and a mesh built in its rectangle. Subclasses build the mesh in
/// <see cref="OnPopulateMesh"/>; the mesh modifiers on the object then change it in component order. Only a graphic
/// marked dirty is built again, in the canvas update before drawing. A graphic is hit by the pointer over its
/// rectangle when it is a raycast target, even with an empty mesh.
/// </summary>
public abstract class Graphic : Behaviour, IRectTransformHandler, ICanvasHierarchyHandler
{
    private static readonly List<IMeshModifier> modifierBuffer = [];
    private static readonly List<IMaterialModifier> materialModifierBuffer = [];
    private static Material? defaultMaterial;
    private readonly VertexHelper built = new();
    private Color color = Color.White;
    private Material? material;
    private bool raycastTarget = true;
    private bool verticesDirty = true;
    private bool materialDirty = true;
    private Material? drawnMaterial;
    private Canvas? canvas;
    private bool canvasKnown;
    private bool cull;

    // Its place in the canvas registry: bookkeeping of this object alone, never copied to a clone.
    [NonSerialized]
    internal int RegistrySlot = -1;

    /// <summary>Increases each time the mesh or material is built, so the canvas sees what changed.</summary>
    internal int Version { get; private set; }

    internal Matrix4x4 BatchedMatrix;
    internal int BatchedVersion = -1;

    /// <summary>The material every graphic without one of its own uses: the canvas shader with clipping.</summary>
    public static Material DefaultGraphicMaterial => defaultMaterial ??= new Material(CanvasShader.Get()) { Name = "Default canvas material" };

    public RectTransform RectTransform => CanvasElement.RectOf(this);

    public virtual Color Color
    {
        get => color;
        set
        {
            if (color == value)
                return;
            color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The material as set; reading gives the default material when none is.</summary>
    public virtual Material Material
    {
        get => material ?? DefaultMaterial;
        set
        {
            if (ReferenceEquals(material, value))
                return;
            material = value;
            SetMaterialDirty();
        }
    }

    public virtual Material DefaultMaterial => DefaultGraphicMaterial;

    /// <summary>The material drawn: <see cref="Material"/> after the material modifiers.</summary>
    public virtual Material MaterialForRendering
    {
        get
        {
            if (!materialDirty && drawnMaterial is not null)
                return drawnMaterial;
            var result = Material;
            var modifiers = materialModifierBuffer.Count == 0 ? materialModifierBuffer : [];
            SceneObject.GetComponents(modifiers);
            for (var i = 0; i < modifiers.Count; i++)
            {
                if (modifiers[i] is Behaviour { Enabled: false })
                    continue;
                result = modifiers[i].GetModifiedMaterial(result);
            }
            modifiers.Clear();
            drawnMaterial = result;
            materialDirty = false;
            return result;
        }
    }

    /// <summary>The texture drawn; white when the graphic has none.</summary>
    public virtual Texture MainTexture => CanvasShader.WhiteTexture;

    public bool RaycastTarget
    {
        get => raycastTarget;
        set
        {
            if (raycastTarget == value)
                return;
            raycastTarget = value;
            CanvasRegistry.MarkStructureChanged();
        }
    }

    /// <summary>A culled graphic is not drawn, but still hit. The flag stays until it is set again.</summary>
    public bool Cull
    {
        get => cull;
        set
        {
            if (cull == value)
                return;
            cull = value;
            if (HasOwner)
                Transform.MarkShapeChanged();
        }
    }

    /// <summary>The nearest enabled canvas above or on this object.</summary>
    public Canvas? Canvas
    {
        get
        {
            if (!canvasKnown)
            {
                canvas = Canvas.NearestOf(Transform);
                canvasKnown = true;
            }
            return canvas;
        }
    }

    /// <summary>The graphic's position in its canvas's drawing order, back first; -1 when not drawn.</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>The built mesh in local space.</summary>
    internal VertexHelper BuiltMesh => built;

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetVerticesDirty()
    {
        verticesDirty = true;
        CanvasRegistry.MarkGraphicDirty(this);
    }

    public virtual void SetMaterialDirty()
    {
        materialDirty = true;
        CanvasRegistry.MarkGraphicDirty(this);
    }

    public virtual void SetLayoutDirty()
    {
        if (HasOwner && Transform is RectTransform rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    internal bool IsDirty => verticesDirty || materialDirty;

    /// <summary>Builds what is dirty: the mesh with its modifiers, and the material.</summary>
    public virtual void Rebuild()
    {
        if (verticesDirty)
        {
            UpdateGeometry();
            verticesDirty = false;
        }
        if (materialDirty)
            _ = MaterialForRendering;
        Version++;
        Transform.MarkTreeChanged();
    }

    protected virtual void UpdateGeometry()
    {
        built.Clear();
        if (RectTransform.Rect.Width >= 0f && RectTransform.Rect.Height >= 0f)
            OnPopulateMesh(built);
        var modifiers = modifierBuffer.Count == 0 ? modifierBuffer : [];
        SceneObject.GetComponents(modifiers);
        for (var i = 0; i < modifiers.Count; i++)
        {
            try
            {
                modifiers[i].ModifyMesh(built);
            }
            catch (Exception e)
            {
                Log.Exception(e, modifiers[i] as EngineObject);
            }
        }
        modifiers.Clear();
    }

    /// <summary>Builds the mesh: by default the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper mesh)
    {
        mesh.Clear();
        var r = GetPixelAdjustedRect();
        Color32 c = color;
        mesh.AddVert(new Vector3(r.XMin, r.YMin, 0f), c, new Vector2(0f, 0f));
        mesh.AddVert(new Vector3(r.XMin, r.YMax, 0f), c, new Vector2(0f, 1f));
        mesh.AddVert(new Vector3(r.XMax, r.YMax, 0f), c, new Vector2(1f, 1f));
        mesh.AddVert(new Vector3(r.XMax, r.YMin, 0f), c, new Vector2(1f, 0f));
        mesh.AddTriangle(0, 1, 2);
        mesh.AddTriangle(2, 3, 0);
    }

    public Rect GetPixelAdjustedRect() => RectTransform.Rect;

    /// <summary>Whether the screen point falls on the graphic; by default anywhere on its rectangle.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera) => true;

    /// <summary>Sets the alpha of the drawn colour without touching <see cref="Color"/>: how toggles show their check.</summary>
    public void CanvasRendererAlpha(float alpha)
    {
        if (RendererAlpha == alpha)
            return;
        RendererAlpha = alpha;
        if (HasOwner)
            Transform.MarkShapeChanged();
        SetVerticesDirty();
    }

    /// <summary>A factor on the alpha of every vertex, set by <see cref="CanvasRendererAlpha"/>.</summary>
    public float RendererAlpha { get; private set; } = 1f;

    /// <summary>Fades the colour towards <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public virtual void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha)
            target.A = color.A;
        ColorFades.Start(this, target, duration, ignoreTimeScale);
    }

    public virtual void OnRectTransformDimensionsChange() => SetVerticesDirty();

    public virtual void OnCanvasHierarchyChanged()
    {
        canvasKnown = false;
        CanvasRegistry.MarkGraphicDirty(this);
    }

    protected override void OnEnable()
    {
        _ = RectTransform;
        canvasKnown = false;
        CanvasRegistry.AddGraphic(this);
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        CanvasRegistry.RemoveGraphic(this);
        ColorFades.Stop(this);
        Depth = -1;
    }

    internal static void ResetStatics() => defaultMaterial = null;
}
