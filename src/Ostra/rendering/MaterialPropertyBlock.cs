/*
 * Keeps per-renderer shader values in one store keyed by property id. Each overload that takes a
 * name turns it into an id with Shader.PropertyToID and hands over to its id twin, so both forms
 * reach the same entry. Ints travel as floats and colours as vectors. Unlike Material, the getters
 * consult no shader defaults.
 */
namespace OstraEngine;

/// <summary>
/// Values that one renderer draws with over those of its materials, without copying them. An unset colour or vector
/// reads (0, 0, 0, 0), an unset float 0 and an unset texture none.
/// </summary>
public sealed class MaterialPropertyBlock
{
    public ShaderValues Values { get; } = new();

    public bool IsEmpty => Values.Count == 0;

    public void Clear() => Values.Clear();

    /// <summary>
    /// Asks the block alone; Material.HasProperty also accepts a property that only the shader
    /// declares.
    /// </summary>
    public bool HasProperty(int id) => Values.Contains(id);

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    public void SetFloat(int id, float value) => Values.Set(id, new ShaderValue(value));

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    /// <summary>
    /// The int becomes a float, exact up to 16,777,216 in size; 16,777,217 reads back as
    /// 16,777,216.
    /// </summary>
    public void SetInt(int id, int value) => SetFloat(id, value);

    public void SetInt(string name, int value) => SetFloat(name, value);

    public void SetColor(int id, Color value) => Values.Set(id, new ShaderValue((Vector4)value));

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value) => Values.Set(id, new ShaderValue(value));

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public void SetMatrix(int id, Matrix4x4 value) => Values.Set(id, new ShaderValue(value));

    public void SetMatrix(string name, Matrix4x4 value) => SetMatrix(Shader.PropertyToID(name), value);

    /// <summary>
    /// A null texture is still passed on as a value, not turned into a removal here.
    /// </summary>
    public void SetTexture(int id, Texture? value) => Values.Set(id, new ShaderValue(value));

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);

    public float GetFloat(int id) => Values.GetFloat(id);

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    /// <summary>
    /// The cast cuts towards zero, so a float set to 2.9 reads 2 and -2.9 reads -2.
    /// </summary>
    public int GetInt(int id) => (int)GetFloat(id);

    public int GetInt(string name) => GetInt(Shader.PropertyToID(name));

    public Color GetColor(int id) => Values.GetVector(id);

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public Vector4 GetVector(int id) => Values.GetVector(id);

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    public Matrix4x4 GetMatrix(int id) => Values.GetMatrix(id);

    public Texture? GetTexture(int id) => Values.GetTexture(id);

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    /// <summary>
    /// Values has no setter, so two blocks never share one store; entries are brought over into
    /// this block's own.
    /// </summary>
    internal void CopyFrom(MaterialPropertyBlock other) => Values.CopyFrom(other.Values);
}
