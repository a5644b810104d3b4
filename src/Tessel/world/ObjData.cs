using System.Collections.Generic;

namespace World;

/// <summary>The view and extension data kept on a stage object: body material, look, bundles, extension strings and numbers.</summary>
public class ObjData : FxBundle
{
    public static readonly ObjData Empty = new(0, 0, null, null, null);

    public int bodyMat;
    public int gender;
    public Dictionary<string, string>? Extends;
    public List<StrNumPair>? Numbers;

    public ObjData(int bodyMat, int gender, IEnumerable<string>? bundles, IDictionary<string, string>? extensions,
        IEnumerable<StrNumPair>? numbers)
    {
        this.bodyMat = bodyMat;
        this.gender = gender;
        if (bundles != null)
            Bundles.AddRange(bundles);
        if (extensions != null)
            Extends = new Dictionary<string, string>(extensions);
        if (numbers != null)
            Numbers = new List<StrNumPair>(numbers);
    }

    public string? GetExtend(string key) => Extends != null && Extends.TryGetValue(key, out var value) ? value : null;

    public float GetNumber(string key, float def)
    {
        if (Numbers == null)
            return def;
        for (var i = 0; i < Numbers.Count; i++)
        {
            if (Numbers[i].name == key)
                return Numbers[i].value;
        }
        return def;
    }

    /// <summary>Replaces, adds or (with an empty value) removes an extension; a record made without them keeps none.</summary>
    public void SetExtend(string key, string? value)
    {
        if (Extends == null)
            return;
        if (Extends.ContainsKey(key))
        {
            if (string.IsNullOrEmpty(value))
                Extends.Remove(key);
            else
                Extends[key] = value;
        }
        else if (!string.IsNullOrEmpty(value))
        {
            Extends[key] = value;
        }
    }

    /// <summary>Replaces the first number of that name or appends one; a record made without numbers keeps none.</summary>
    public void SetNumber(string key, float value)
    {
        if (Numbers == null)
            return;
        for (var i = 0; i < Numbers.Count; i++)
        {
            if (Numbers[i].name == key)
            {
                Numbers[i] = new StrNumPair(key, value);
                return;
            }
        }
        Numbers.Add(new StrNumPair(key, value));
    }
}

/// <summary>One interaction offer of an object.</summary>
public struct OperData
{
    public static readonly OperData Empty = new(0, 0);

    public int type;
    public int level;

    public OperData(int type, int level)
    {
        this.type = type;
        this.level = level;
    }
}
