// Markers on data fields that tell the content editor how to show them; the running client only carries them.

/// <summary>A field shown under a name of its own.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public class NamedPropertyAttribute(string name) : Attribute
{
    public string name { get; set; } = name;
}

/// <summary>A field that names an asset of a type, optionally only one that lives in a bundle.</summary>
public class AssetRefAttribute(string name, Type? type) : NamedPropertyAttribute(name)
{
    public Type type = type ?? typeof(OstraEngine.EngineObject);
    public bool bundleOnly;
}

/// <summary>A list shown element by element.</summary>
public class ElementListAttribute(string name) : NamedPropertyAttribute(name);

/// <summary>An enumeration value shown with a format.</summary>
public class EnumValueAttribute(string name, string format) : NamedPropertyAttribute(name)
{
    public string format { get; set; } = format;
}

/// <summary>A field of flags, shown by the member names of the enumeration.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EnumFlagsValueAttribute(Type enumType) : Attribute
{
    public string[] flags = [.. enumType.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static).Select(static f => f.Name)];
}

/// <summary>A field shown but not edited.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadonlyFieldAttribute : Attribute;

/// <summary>A field that holds a navigation area.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NavMeshAreaAttribute : Attribute;

/// <summary>A description of what it marks.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class DescriptionAttribute(string description) : Attribute
{
    public string description { get; } = description;
}
