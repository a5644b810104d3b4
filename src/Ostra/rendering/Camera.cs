namespace OstraEngine;

/// <summary>What a camera fills its viewport with before drawing. With no sky, <see cref="Skybox"/> clears to the background colour.</summary>
public enum CameraClearFlags
{
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}

/// <summary>
/// Draws the renderers of the layers in its culling mask, in the order of its depth among the cameras, into the frame
/// or into its target texture. It looks down its +z; its view matrix turns that into the -z of the projection.
/// </summary>
public sealed class Camera : Behaviour
{
    private float fieldOfView = 60f;
    private float nearClipPlane = 0.3f;
    private float farClipPlane = 1000f;
    private bool orthographic;
    private float orthographicSize = 5f;
    private float depth;
    private int cullingMask = -1;
    private CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    private Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    private Rect rect = new(0f, 0f, 1f, 1f);
    private RenderTexture? targetTexture;

    [NonSerialized]
    internal int RegistrySlot = -1;

    /// <summary>Runs after the camera has drawn, with its target still holding the picture.</summary>
    public event Action<Camera>? Rendered;

    /// <summary>Raised after any camera has rendered, after its own <see cref="Rendered"/>.</summary>
    public static event Action<Camera>? AnyRendered;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var camera in RenderRegistry.Cameras)
            {
                if (camera.CompareTag(Tags.MainCamera))
                    return camera;
            }
            return null;
        }
    }

    public static Camera[] AllCameras => [.. RenderRegistry.Cameras];

    /// <summary>The vertical angle of view in degrees.</summary>
    public float FieldOfView { get => fieldOfView; set => fieldOfView = value; }

    public float NearClipPlane { get => nearClipPlane; set => nearClipPlane = value; }

    public float FarClipPlane { get => farClipPlane; set => farClipPlane = value; }

    public bool Orthographic { get => orthographic; set => orthographic = value; }

    /// <summary>Half the height of an orthographic view, in world units.</summary>
    public float OrthographicSize { get => orthographicSize; set => orthographicSize = value; }

    /// <summary>Cameras draw from the lowest depth to the highest, so higher ones draw over lower ones.</summary>
    public float Depth { get => depth; set => depth = value; }

    public int CullingMask { get => cullingMask; set => cullingMask = value; }

    public CameraClearFlags ClearFlags { get => clearFlags; set => clearFlags = value; }

    public Color BackgroundColor { get => backgroundColor; set => backgroundColor = value; }

    /// <summary>The part of the target drawn into, from 0 to 1, origin at the bottom left.</summary>
    public Rect Rect { get => rect; set => rect = value; }

    /// <summary>Where it draws: this texture, or the frame when null.</summary>
    public RenderTexture? TargetTexture { get => targetTexture; set => targetTexture = value; }

    /// <summary>The viewport in pixels of the target, origin at the bottom left.</summary>
    public Rect PixelRect
    {
        get
        {
            var (width, height) = TargetSize;
            var x0 = Math.Clamp(rect.XMin, 0f, 1f) * width;
            var y0 = Math.Clamp(rect.YMin, 0f, 1f) * height;
            var x1 = Math.Clamp(rect.XMax, 0f, 1f) * width;
            var y1 = Math.Clamp(rect.YMax, 0f, 1f) * height;
            return Rect.MinMaxRect(MathF.Round(x0), MathF.Round(y0), MathF.Round(x1), MathF.Round(y1));
        }
    }

    public int PixelWidth => (int)PixelRect.Width;

    public int PixelHeight => (int)PixelRect.Height;

    public float Aspect => PixelRect is { Height: > 0 } r ? r.Width / r.Height : 1f;

    /// <summary>World to the camera's view space, in which it looks down -z.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.Scale(new Vector3(1f, 1f, -1f)) * Matrix4x4.InverseTRS(Transform.Position, Transform.Rotation, Vector3.One);

    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            if (!orthographic)
                return Matrix4x4.Perspective(fieldOfView, Aspect, nearClipPlane, farClipPlane);
            var halfWidth = orthographicSize * Aspect;
            return Matrix4x4.Ortho(-halfWidth, halfWidth, -orthographicSize, orthographicSize, nearClipPlane, farClipPlane);
        }
    }

    /// <summary>World to clip space: projection times view.</summary>
    public Matrix4x4 CullingMatrix => ProjectionMatrix * WorldToCameraMatrix;

    private (int Width, int Height) TargetSize =>
        targetTexture ? (targetTexture!.Width, targetTexture.Height) : (Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));

    /// <summary>x and y from 0 to 1 across the viewport, z the distance in front of the camera along its forward axis.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var view = WorldToCameraMatrix.MultiplyPoint3x4(position);
        var clip = ProjectionMatrix * new Vector4(view.X, view.Y, view.Z, 1f);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w * 0.5f) + 0.5f, (clip.Y / w * 0.5f) + 0.5f, -view.Z);
    }

    /// <summary>x and y in pixels of the target from its bottom left, z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ViewportToScreenPoint(Vector3 point)
    {
        var r = PixelRect;
        return new Vector3(r.X + (point.X * r.Width), r.Y + (point.Y * r.Height), point.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 point)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (point.X - r.X) / r.Width : 0f, r.Height > 0 ? (point.Y - r.Y) / r.Height : 0f, point.Z);
    }

    /// <summary>The world point at viewport (x, y) that lies z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 point)
    {
        var halfHeight = orthographic ? orthographicSize : point.Z * MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        var local = new Vector3(((point.X * 2f) - 1f) * halfHeight * Aspect, ((point.Y * 2f) - 1f) * halfHeight, point.Z);
        return Transform.Position + (Transform.Rotation * local);
    }

    public Vector3 ScreenToWorldPoint(Vector3 point) => ViewportToWorldPoint(ScreenToViewportPoint(point));

    /// <summary>The ray from the near plane through viewport point (x, y).</summary>
    public Ray ViewportPointToRay(Vector3 point)
    {
        var near = ViewportToWorldPoint(new Vector3(point.X, point.Y, nearClipPlane));
        var direction = orthographic ? Transform.Forward : (near - Transform.Position).Normalized;
        return new Ray(near, direction);
    }

    public Ray ScreenPointToRay(Vector3 point) => ViewportPointToRay(ScreenToViewportPoint(point));

    /// <summary>Draws this camera now, outside the frame's order; for cameras kept disabled that render on request.</summary>
    public void Render() => RenderSystem.RenderCamera(this, EngineDevices.Current.Graphics);

    internal void RaiseRendered()
    {
        Rendered?.Invoke(this);
        AnyRendered?.Invoke(this);
    }

    protected override void OnEnable() => RenderRegistry.Add(this);

    protected override void OnDisable() => RenderRegistry.Remove(this);
}
