using System.Runtime.InteropServices;
using Numerics = System.Numerics;

namespace OstraEngine;

/// <summary>
/// Draws the particles of the system on its object as quads that face the main camera, coloured and sized over their
/// lives. The quads are rebuilt in world space each frame into one mesh that keeps its arrays.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer, IAnimated
{
    [NonSerialized]
    private ParticleSystem? m_System;
    [NonSerialized]
    private Mesh? m_Mesh;
    [NonSerialized]
    private Vector3[] m_Positions = [];
    [NonSerialized]
    private Color[] m_Colors = [];
    [NonSerialized]
    private Vector2[] m_Uvs = [];
    [NonSerialized]
    private int[] m_Indices = [];

    // Set when the arrays were made anew and the mesh has yet to take them.
    [NonSerialized]
    private bool m_Handed;

    // Quads below this index have their triangles; those above are folded to a point and draw nothing.
    [NonSerialized]
    private int m_Drawn;

    bool IAnimated.IgnoresTimeScale => true;

    internal override Mesh? DrawnMesh => m_Mesh;

    internal override Matrix4x4 ModelMatrix => Matrix4x4.Identity;

    internal override Matrix4x4 BoundsMatrix => Matrix4x4.Identity;

    protected override void OnEnable()
    {
        base.OnEnable();
        AnimationSystem.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        AnimationSystem.Remove(this);
    }

    // The quads' mesh is this renderer's own, so it goes with it.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        Destroy(m_Mesh);
        m_Mesh = null;
    }

    /// <summary>
    /// Rebuilds the quads after the systems have moved; registered after them, so it sees this frame's particles. In a
    /// canvas they face the canvas's camera, or lie in the screen's plane on an overlay canvas.
    /// </summary>
    void IAnimated.Advance(float deltaTime) => Rebuild(DrawnByCanvas ? DrawingCanvas!.EventCamera : Camera.Main);

    /// <summary>Rebuilds the quads to face <paramref name="camera"/>, or the world's -z when there is none.</summary>
    public void Rebuild(Camera? camera)
    {
        if (!m_System || m_System!.SceneObject != SceneObject)
            m_System = GetComponent<ParticleSystem>();
        if (m_System is not { } system)
            return;
        var particles = system.Particles;
        // With no live particle and every quad folded already, the mesh is as it was: nothing to tell the device.
        if (particles.Length == 0 && m_Drawn == 0 && m_Mesh is not null && !m_Handed)
            return;
        Reserve(particles.Length);
        var right = camera ? camera!.Transform.Right : Vector3.Right;
        var up = camera ? camera!.Transform.Up : Vector3.Up;
        var local = system.Main.SimulationSpace == ParticleSpace.Local;
        var world = local ? system.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var bounds = WriteQuads(particles, system.OverLifetime, local, world, ToNumerics(right), ToNumerics(up));
        FoldQuads(particles.Length);
        // The mesh draws straight from the renderer's arrays, which keep the whole capacity: they are handed over once
        // when they are made, and each frame only tells the mesh that they changed, with no copy and no new check.
        if (m_Mesh is null || m_Handed)
        {
            m_Mesh ??= new Mesh("Particles");
            m_Mesh.SetAll(m_Positions, [], [], m_Colors, m_Uvs, [], [], [], [m_Indices]);
            m_Handed = false;
        }
        else
        {
            m_Mesh.Changed();
        }
        m_Mesh.Bounds = bounds;
    }

    // Writes each particle's corners and colour, and returns the box round them; the corners of particle i are
    // vertices 4i to 4i + 3. Particles in the world's space are placed as they are.
    private Bounds WriteQuads(ReadOnlySpan<Particle> particles, ParticleOverLifetime over, bool local, Matrix4x4 world,
        Numerics.Vector3 right, Numerics.Vector3 up)
    {
        if (particles.IsEmpty)
            return default;
        var corners = MemoryMarshal.Cast<Vector3, Numerics.Vector3>(m_Positions.AsSpan(0, particles.Length * 4));
        var colors = m_Colors.AsSpan(0, particles.Length * 4);
        var (sizeEnabled, size) = (over.SizeEnabled, over.Size);
        var (colorEnabled, gradient) = (over.ColorEnabled, over.Color);
        var min = new Numerics.Vector3(float.MaxValue);
        var max = -min;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var particle = ref particles[i];
            var life = particle.LifeFraction;
            var half = particle.StartSize * (sizeEnabled ? size.Evaluate(life) : 1f) * 0.5f;
            var color = colorEnabled ? particle.StartColor * gradient.Evaluate(life) : particle.StartColor;
            var centre = ToNumerics(local ? world.MultiplyPoint3x4(particle.Position) : particle.Position);
            // An unturned particle, the most common, needs no sine: these are the values that SinCos(0) gives.
            var (sin, cos) = particle.Rotation == 0f ? (0f, 1f) : MathF.SinCos(particle.Rotation * Mathf.Deg2Rad);
            var across = (right * cos + up * sin) * half;
            var along = (up * cos - right * sin) * half;
            var quad = corners.Slice(i * 4, 4);
            quad[0] = centre - across - along;
            quad[1] = centre - across + along;
            quad[2] = centre + across + along;
            quad[3] = centre + across - along;
            colors.Slice(i * 4, 4).Fill(color);
            // The corners lie within the centre plus or minus both half-sides, taken per axis.
            var reach = Numerics.Vector3.Abs(across) + Numerics.Vector3.Abs(along);
            min = Numerics.Vector3.Min(min, centre - reach);
            max = Numerics.Vector3.Max(max, centre + reach);
        }
        var (low, high) = (FromNumerics(min), FromNumerics(max));
        return new Bounds((low + high) * 0.5f, high - low);
    }

    private static Numerics.Vector3 ToNumerics(Vector3 v) => new(v.X, v.Y, v.Z);

    private static Vector3 FromNumerics(Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    private void FoldQuads(int live)
    {
        for (var i = live; i < m_Drawn; i++)
            Array.Fill(m_Indices, i * 4, i * 6, 6);
        for (var i = m_Drawn; i < live; i++)
            Quad(i);
        m_Drawn = live;
    }

    private void Quad(int i)
    {
        var v = i * 4;
        // Clockwise as seen from the camera, which is the front.
        m_Indices[i * 6] = v;
        m_Indices[i * 6 + 1] = v + 1;
        m_Indices[i * 6 + 2] = v + 2;
        m_Indices[i * 6 + 3] = v;
        m_Indices[i * 6 + 4] = v + 2;
        m_Indices[i * 6 + 5] = v + 3;
    }

    private void Reserve(int particles)
    {
        if (m_Positions.Length >= particles * 4)
            return;
        var capacity = Math.Max(16, particles * 2);
        m_Positions = new Vector3[capacity * 4];
        m_Colors = new Color[capacity * 4];
        m_Uvs = new Vector2[capacity * 4];
        m_Indices = new int[capacity * 6];
        m_Handed = true;
        for (var i = 0; i < capacity; i++)
        {
            var v = i * 4;
            m_Uvs[v] = new Vector2(0f, 0f);
            m_Uvs[v + 1] = new Vector2(0f, 1f);
            m_Uvs[v + 2] = new Vector2(1f, 1f);
            m_Uvs[v + 3] = new Vector2(1f, 0f);
            Quad(i);
        }
        m_Drawn = capacity;
    }
}
