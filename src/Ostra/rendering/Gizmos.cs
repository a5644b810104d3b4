/*
 * Collects debug lines for the current frame and turns them into camera-facing geometry through
 * the ordinary draw list. DrawLine stores each line in world space and, when no live renderer
 * exists, creates a hidden-in-plain-sight scene object to carry one. For each camera,
 * DrawList.Build calls PrepareFor before it reads DrawnMesh, so the one shared mesh is rebuilt for
 * the camera about to draw. A line must therefore be added before that camera's list is built.
 */
namespace OstraEngine;

/// <summary>
/// Debug lines of one pixel, drawn over the scene by every camera in the frame in which they were asked for. Each line
/// is taken through <see cref="Matrix"/> and drawn in <see cref="Color"/>, both as they are at the call.
/// </summary>
public static class Gizmos
{
    private static readonly List<(Vector3 From, Vector3 To, Color Color)> lines = [];
    /// <summary>
    /// Frame the stored lines belong to; when it differs from the current one, Lines reports none,
    /// so old lines vanish even if nothing clears the list.
    /// </summary>
    private static int frame = -1;
    private static GizmoRenderer? renderer;

    static Gizmos() => Engine.AddResetStep(Reset);

    public static Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    public static Color Color { get; set; } = Color.White;

    /// <summary>The lines of the current frame, in world space.</summary>
    public static IReadOnlyList<(Vector3 From, Vector3 To, Color Color)> Lines => frame == Time.FrameCount ? lines : [];

    public static void DrawLine(Vector3 from, Vector3 to)
    {
        if (frame != Time.FrameCount)
        {
            lines.Clear();
            frame = Time.FrameCount;
        }
        lines.Add((Matrix.MultiplyPoint(from), Matrix.MultiplyPoint(to), Color));
        // Also true once the renderer has been destroyed, so the next line makes a new one.
        if (!renderer)
        {
            var holder = new SceneObject("Gizmos");
            EngineObject.KeepAcrossLoads(holder);
            renderer = holder.AddComponent<GizmoRenderer>();
            renderer.SharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitName)) { RenderQueue = 4000 };
        }
    }

    private static void Reset()
    {
        lines.Clear();
        frame = -1;
        // Dropping the reference makes the next DrawLine create a new holder.
        renderer = null;
        Matrix = Matrix4x4.Identity;
        Color = Color.White;
    }

    /// <summary>Draws the frame's lines as bands one pixel wide that face the camera.</summary>
    internal sealed class GizmoRenderer : Renderer
    {
        [NonSerialized]
        private readonly Mesh mesh = new("Gizmos");

        /// <summary>
        /// BuildShadowCasters skips renderers with this mode; it does not call PrepareFor, so it
        /// would meet bands turned towards an earlier camera.
        /// </summary>
        public GizmoRenderer() => ShadowCastingMode = ShadowCastingMode.Off;

        internal override Mesh? DrawnMesh => mesh;

        /// <summary>
        /// The vertices are already in world space.
        /// </summary>
        internal override Matrix4x4 ModelMatrix => Matrix4x4.Identity;

        internal override Matrix4x4 BoundsMatrix => Matrix4x4.Identity;

        internal override void PrepareFor(Camera camera)
        {
            var drawn = Lines;
            // With no lines the mesh ends up with no vertices, and DrawList then skips it.
            var positions = new Vector3[drawn.Count * 4];
            var colours = new Color[positions.Length];
            var triangles = new int[drawn.Count * 6];
            var eye = camera.Transform.Position;
            var forward = camera.Transform.Forward;
            var pixelsHigh = Math.Max(1f, camera.PixelRect.Height);
            for (var i = 0; i < drawn.Count; i++)
            {
                var (from, to, colour) = drawn[i];
                var middle = (from + to) * 0.5f;
                var side = Vector3.Cross(to - from, camera.Orthographic ? forward : middle - eye).Normalized;
                // World units per pixel: orthographic size 5 on 1000 pixels gives 0.01; in
                // perspective, depth 10 with a 90 degree field of view gives 0.02. A midpoint
                // behind the camera gives zero width.
                var perPixel = camera.Orthographic
                    ? 2f * camera.OrthographicSize / pixelsHigh
                    : 2f * MathF.Max(Vector3.Dot(middle - eye, forward), 0f) * MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad) / pixelsHigh;
                var half = side * (perPixel * 0.5f);
                var v = i * 4;
                (positions[v], positions[v + 1], positions[v + 2], positions[v + 3]) = (from + half, from - half, to + half, to - half);
                colours[v] = colours[v + 1] = colours[v + 2] = colours[v + 3] = colour;
                var t = i * 6;
                (triangles[t], triangles[t + 1], triangles[t + 2]) = (v, v + 1, v + 3);
                (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (v, v + 3, v + 2);
            }
            mesh.SetAll(positions, [], [], colours, new Vector2[positions.Length], [], [], [], [triangles]);
            mesh.RecalculateBounds();
        }
    }
}
