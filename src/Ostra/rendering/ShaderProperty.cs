namespace OstraEngine;

/// <summary>The kinds of value a material, a property block or the global shader values can hold.</summary>
public enum ShaderPropertyKind
{
    Float,
    Vector,
    Matrix,
    Texture,
}

/// <summary>One value of a shader property. Colours and vectors share the vector kind.</summary>
public readonly struct ShaderValue
{
    public ShaderValue(float value) => (Kind, Vector) = (ShaderPropertyKind.Float, new Vector4(value, 0f, 0f, 0f));

    public ShaderValue(Vector4 value) => (Kind, Vector) = (ShaderPropertyKind.Vector, value);

    public ShaderValue(Matrix4x4 value) => (Kind, Matrix) = (ShaderPropertyKind.Matrix, value);

    public ShaderValue(Texture? value) => (Kind, Texture) = (ShaderPropertyKind.Texture, value);

    public ShaderPropertyKind Kind { get; }

    public Vector4 Vector { get; }

    public float Float => Vector.X;

    public Matrix4x4 Matrix { get; }

    public Texture? Texture { get; }
}

/// <summary>
/// Values by property id, as kept by materials, property blocks and the global shader values. A handful of entries
/// in a list: searched in order, walked by the device without allocating.
/// </summary>
public sealed class ShaderValues
{
    private readonly List<(int Id, ShaderValue Value)> entries = [];

    public int Count => entries.Count;

    /// <summary>Rises on every change.</summary>
    public int Version { get; private set; }

    public (int Id, ShaderValue Value) this[int index] => entries[index];

    public bool TryGet(int id, out ShaderValue value)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Id == id)
            {
                value = entries[i].Value;
                return true;
            }
        }
        value = default;
        return false;
    }

    public bool Contains(int id) => TryGet(id, out _);

    public void Set(int id, ShaderValue value)
    {
        Version++;
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Id == id)
            {
                entries[i] = (id, value);
                return;
            }
        }
        entries.Add((id, value));
    }

    public void Clear()
    {
        entries.Clear();
        Version++;
    }

    public void CopyFrom(ShaderValues other)
    {
        entries.Clear();
        entries.AddRange(other.entries);
        Version++;
    }

    public float GetFloat(int id) => TryGet(id, out var v) && v.Kind == ShaderPropertyKind.Float ? v.Float : 0f;

    public Vector4 GetVector(int id) => TryGet(id, out var v) && v.Kind == ShaderPropertyKind.Vector ? v.Vector : Vector4.Zero;

    public Matrix4x4 GetMatrix(int id) => TryGet(id, out var v) && v.Kind == ShaderPropertyKind.Matrix ? v.Matrix : Matrix4x4.Identity;

    public Texture? GetTexture(int id) => TryGet(id, out var v) && v.Kind == ShaderPropertyKind.Texture && v.Texture ? v.Texture : null;
}
