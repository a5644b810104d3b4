using System.Globalization;
using System.Text.RegularExpressions;

namespace OstraEngine;

/// <summary>
/// A GLSL 330 program in one source: the device compiles it once with <c>VERTEX</c> and once with <c>FRAGMENT</c>
/// defined, after a prelude that declares the vertex channels and the engine's own values (see <see cref="ShaderPrelude"/>).
/// Each enabled keyword of a material becomes a <c>#define</c>. Lines of the form <c>#pragma ostra ...</c> give the
/// defaults of the materials made from it:
/// <c>queue 3000</c>, <c>blend 5 10</c>, <c>zwrite off</c>, <c>cull off|front|back</c>, <c>keywords A B</c> and
/// <c>default _Color 1 1 1 1</c>; content shaders also say <c>name Projector/ShadowMap</c>, the name they are found by.
/// The properties are the source's uniforms whose names begin with an underscore. Lines <c>#include "Name"</c> put
/// shared code in place first (see <see cref="ShaderIncludes"/>).
/// </summary>
public sealed partial class Shader : EngineObject
{
    private static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    private static readonly List<string> names = [];
    private static readonly Dictionary<string, Shader> registered = new(StringComparer.Ordinal);
    private static readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    private readonly Dictionary<int, ShaderPropertyKind> properties = [];
    private readonly Dictionary<int, ShaderValue> defaults = [];
    private readonly List<string> keywords = [];

    /// <summary>A shader of the source; <paramref name="readInclude"/> gives the text of a file that it includes by name.</summary>
    public Shader(string name, string source, Func<string, string?>? readInclude = null)
    {
        Name = name;
        Source = ShaderIncludes.Expand(source, name, readInclude);
        Parse(Source);
        LiveObjects.DeviceResourceMade();
    }

    /// <summary>The values that every draw sees unless its material or property block sets its own.</summary>
    public static ShaderValues Globals { get; } = new();

    /// <summary>The source with its includes in place, as the device compiles it.</summary>
    public string Source { get; }

    /// <summary>The queue of materials made from it: 2000 opaque, 2450 cut out, 3000 transparent.</summary>
    public int RenderQueue { get; private set; } = Material.GeometryQueue;

    /// <summary>True once a device failed to compile it; it is then drawn with the fallback.</summary>
    public bool Failed { get; internal set; }

    public bool IsSupported => !Failed;

    internal BlendFactor SourceBlend { get; private set; } = BlendFactor.One;

    internal BlendFactor DestinationBlend { get; private set; } = BlendFactor.Zero;

    internal bool DepthWrite { get; private set; } = true;

    internal CullMode Cull { get; private set; } = CullMode.Back;

    /// <summary>The device's compiled programs, one per keyword set.</summary>
    internal object? DeviceData { get; set; }

    /// <summary>The same id for the same name during the whole run.</summary>
    public static int PropertyToID(string name)
    {
        lock (ids)
        {
            if (ids.TryGetValue(name, out var id))
                return id;
            id = names.Count;
            names.Add(name);
            ids[name] = id;
            return id;
        }
    }

    public static string PropertyName(int id)
    {
        lock (ids)
            return (uint)id < (uint)names.Count ? names[id] : "";
    }

    /// <summary>
    /// A shader by name: the engine's own, or one that content registered or that an open bundle holds. A name that is
    /// not known is logged once and gives null; materials without a shader draw with the fallback.
    /// </summary>
    public static Shader? Find(string name)
    {
        if (registered.TryGetValue(name, out var shader) && shader)
            return shader;
        if (BuiltinShaders.Create(name) is { } builtin)
        {
            registered[name] = builtin;
            return builtin;
        }
        // Shaders of open bundles register by their declared name as they load, so load those not yet loaded and look again.
        foreach (var bundle in Bundle.Loaded)
            bundle.LoadAllAssets(typeof(Shader));
        if (registered.TryGetValue(name, out shader) && shader)
            return shader;
        if (reportedMissing.Add(name))
            Log.Warning($"No shader named \"{name}\"; its materials draw with the fallback.");
        return null;
    }

    /// <summary>The name that a source declares with <c>#pragma ostra name</c>, else <paramref name="fallback"/>.</summary>
    public static string DeclaredName(string source, string fallback)
    {
        foreach (Match match in PragmaPattern().Matches(source))
        {
            var words = match.Groups[1].Value.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (words is ["name", var name])
                return name;
        }
        return fallback;
    }

    /// <summary>Makes a shader findable by its name; content loading calls it for the shaders it reads.</summary>
    public static void Register(Shader shader) => registered[shader.Name] = shader;

    public bool HasProperty(int id) => properties.ContainsKey(id);

    internal IReadOnlyDictionary<int, ShaderValue> Defaults => defaults;

    /// <summary>Forgets registered shaders, global values and reported names; the property ids stay.</summary>
    internal static void Reset()
    {
        registered.Clear();
        reportedMissing.Clear();
        Globals.Clear();
    }

    internal override void DestroyNow()
    {
        EngineDevices.Current.Graphics.Release(this);
        LiveObjects.DeviceResourceDestroyed();
        base.DestroyNow();
    }

    private void Parse(string source)
    {
        foreach (Match match in UniformPattern().Matches(source))
        {
            var kind = match.Groups[1].Value switch
            {
                "float" or "int" or "bool" => ShaderPropertyKind.Float,
                "vec2" or "vec3" or "vec4" => ShaderPropertyKind.Vector,
                "mat4" => ShaderPropertyKind.Matrix,
                _ => ShaderPropertyKind.Texture,
            };
            properties[PropertyToID(match.Groups[2].Value)] = kind;
        }
        foreach (Match match in PragmaPattern().Matches(source))
            ApplyPragma(match.Groups[1].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    private void ApplyPragma(string[] words)
    {
        switch (words)
        {
            case ["queue", var queue]:
                RenderQueue = int.Parse(queue, CultureInfo.InvariantCulture);
                break;
            case ["blend", var source, var destination]:
                SourceBlend = (BlendFactor)int.Parse(source, CultureInfo.InvariantCulture);
                DestinationBlend = (BlendFactor)int.Parse(destination, CultureInfo.InvariantCulture);
                break;
            case ["zwrite", var write]:
                DepthWrite = write != "off";
                break;
            case ["cull", var cull]:
                Cull = cull switch { "off" => CullMode.Off, "front" => CullMode.Front, _ => CullMode.Back };
                break;
            case ["name", ..]:
                break;
            case ["keywords", .. var declared]:
                keywords.AddRange(declared);
                break;
            case ["default", var property, .. var numbers] when numbers.Length > 0:
                var values = numbers.Select(n => float.Parse(n, CultureInfo.InvariantCulture)).ToArray();
                defaults[PropertyToID(property)] = values.Length == 1
                    ? new ShaderValue(values[0])
                    : new ShaderValue(new Vector4(values[0], values.ElementAtOrDefault(1), values.ElementAtOrDefault(2), values.Length > 3 ? values[3] : 1f));
                break;
            default:
                Log.Warning($"Shader \"{Name}\": unknown line \"#pragma ostra {string.Join(' ', words)}\".");
                break;
        }
    }

    [GeneratedRegex(@"^\s*uniform\s+(float|int|bool|vec2|vec3|vec4|mat4|sampler2D)\s+(_\w+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UniformPattern();

    [GeneratedRegex(@"^\s*#pragma\s+ostra\s+(.*?)\s*$", RegexOptions.Multiline)]
    private static partial Regex PragmaPattern();
}
