using SharpGLTF.Schema2;
using Gltf = SharpGLTF.Schema2;
using Numerics = System.Numerics;

namespace OstraEngine;

/// <summary>What a model file holds: the template tree of its default scene and the assets that the tree uses.</summary>
public sealed record ImportedModel(
    SceneObject Root,
    IReadOnlyList<Mesh> Meshes,
    IReadOnlyList<Material> Materials,
    IReadOnlyList<Texture2D> Textures,
    IReadOnlyList<AnimationClip> Clips);

/// <summary>
/// Turns a glTF model (text with its buffers and images beside it, or one binary file) into a template tree: one scene
/// object per node with its name and local placement, a <see cref="MeshFilter"/> and <see cref="MeshRenderer"/> for a
/// plain mesh or a <see cref="SkinnedMeshRenderer"/> for a skinned one, lit materials from the base colour and its
/// texture, and one <see cref="AnimationClip"/> per animation, keyed by node paths below the root.
/// <para>
/// The file is right-handed and the engine left-handed: x is mirrored, and each triangle's order is turned round, as the
/// file's front faces are anticlockwise and the engine's clockwise. Cubic keys keep their tangents and play as curves.
/// Morph targets are not imported: meshes keep their base shape and the clips' weight channels are dropped.
/// </para>
/// </summary>
public static class ModelImporter
{
    /// <summary>
    /// Reads the model in <paramref name="data"/>. <paramref name="resolve"/> returns the bytes of a file that the model
    /// names by a relative address (buffers, PNG images), or null when there is none. Faults throw a
    /// <see cref="ContentException"/> that names <paramref name="name"/>.
    /// </summary>
    public static ImportedModel Import(string name, byte[] data, Func<string, byte[]?> resolve)
    {
        var missing = new List<string>();
        try
        {
            // A missing file reads as empty: a missing image then only loses its texture, while a missing buffer
            // fails the read, and the error names what was missing.
            var context = ReadContext.Create(uri =>
            {
                if (resolve(Uri.UnescapeDataString(uri)) is { } bytes)
                    return new ArraySegment<byte>(bytes);
                missing.Add(uri);
                return new ArraySegment<byte>([]);
            });
            context.Validation = SharpGLTF.Validation.ValidationMode.Skip;
            using var stream = new MemoryStream(data, writable: false);
            var model = context.ReadSchema2(stream);
            foreach (var buffer in model.LogicalBuffers)
            {
                if (buffer.Content is not { Length: > 0 })
                    throw new InvalidDataException("a buffer is empty");
            }
            return new Reading(name, model).Run();
        }
        catch (Exception e) when (e is not ContentException)
        {
            var lacking = missing.Count > 0 ? $"; missing {string.Join(", ", missing.Select(m => $"\"{m}\""))}" : "";
            throw new ContentException($"{name}: not a readable model ({e.Message}){lacking}", e);
        }
    }

    /// <summary>Reads a model file from disk, resolving its other files beside it.</summary>
    public static ImportedModel Import(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        return Import(Path.GetFileName(path), File.ReadAllBytes(path), relative =>
        {
            var full = Path.GetFullPath(Path.Combine(folder, relative));
            return full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(full)
                ? File.ReadAllBytes(full)
                : null;
        });
    }

    internal static Vector3 Mirrored(Numerics.Vector3 v) => new(-v.X, v.Y, v.Z);

    internal static Quaternion Mirrored(Numerics.Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    /// <summary>A matrix of the file (row vectors, translation in the last row) as an engine matrix in the mirrored frame.</summary>
    internal static Matrix4x4 Mirrored(Numerics.Matrix4x4 m)
    {
        var result = default(Matrix4x4);
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                var value = NumericsAt(m, column, row);
                result[row, column] = (row == 0) != (column == 0) ? -value : value;
            }
        }
        return result;
    }

    private static float NumericsAt(in Numerics.Matrix4x4 m, int row, int column) => (row * 4 + column) switch
    {
        0 => m.M11,
        1 => m.M12,
        2 => m.M13,
        3 => m.M14,
        4 => m.M21,
        5 => m.M22,
        6 => m.M23,
        7 => m.M24,
        8 => m.M31,
        9 => m.M32,
        10 => m.M33,
        11 => m.M34,
        12 => m.M41,
        13 => m.M42,
        14 => m.M43,
        _ => m.M44,
    };

    private sealed class Reading(string name, ModelRoot model)
    {
        private readonly Dictionary<int, SceneObject> objects = [];
        private readonly Dictionary<int, Mesh> meshes = [];
        private readonly Dictionary<int, Material> materials = [];
        private readonly Dictionary<int, Texture2D> textures = [];
        private readonly List<(Node Node, SceneObject Object)> drawn = [];
        private readonly HashSet<(string Clip, string Path)> warnedPaths = [];
        private SceneObject root = null!;

        public ImportedModel Run()
        {
            root = SceneObject.CreateTemplate(Path.GetFileNameWithoutExtension(name));
            var scene = model.DefaultScene ?? (model.LogicalScenes.Count > 0 ? model.LogicalScenes[0] : null);
            if (scene is not null)
            {
                foreach (var node in scene.VisualChildren)
                    AddNode(node, root.Transform);
            }
            foreach (var (node, sceneObject) in drawn)
                AddRenderer(node, sceneObject);
            var clips = new List<AnimationClip>();
            foreach (var animation in model.LogicalAnimations)
                clips.Add(ReadClip(animation));
            return new ImportedModel(root, [.. meshes.Values], [.. materials.Values], [.. textures.Values], clips);
        }

        private void AddNode(Node node, Transform parent)
        {
            var sceneObject = SceneObject.CreateTemplate(string.IsNullOrEmpty(node.Name) ? $"Node{node.LogicalIndex}" : node.Name);
            sceneObject.Transform.SetParent(parent, worldPositionStays: false);
            var local = node.LocalTransform;
            var decomposed = local.IsMatrix ? SharpGLTF.Transforms.AffineTransform.CreateDecomposed(local.Matrix) : local;
            sceneObject.Transform.LocalPosition = Mirrored(decomposed.Translation);
            sceneObject.Transform.LocalRotation = Mirrored(Numerics.Quaternion.Normalize(decomposed.Rotation));
            sceneObject.Transform.LocalScale = new Vector3(decomposed.Scale.X, decomposed.Scale.Y, decomposed.Scale.Z);
            objects[node.LogicalIndex] = sceneObject;
            if (node.Mesh is not null)
                drawn.Add((node, sceneObject));
            foreach (var child in node.VisualChildren)
                AddNode(child, sceneObject.Transform);
        }

        // After the whole tree exists, so that skins find their joints.
        private void AddRenderer(Node node, SceneObject sceneObject)
        {
            var skin = node.Skin;
            if (skin is { JointsCount: 0 })
            {
                // An early layout of the format named a skin's joints in "jointNames" instead of listing their nodes.
                var skinName = skin.Name is { Length: > 0 } n ? n : $"Skin{skin.LogicalIndex}";
                Log.Warning($"{name}: skin \"{skinName}\" of node \"{PathBelowRoot(sceneObject.Transform)}\" lists no joints (an early layout that names them in \"jointNames\"); its mesh is drawn unskinned");
                skin = null;
            }
            var mesh = MeshOf(node.Mesh, skin);
            var slots = new Material?[node.Mesh.Primitives.Count];
            var slot = 0;
            foreach (var primitive in node.Mesh.Primitives)
            {
                if (primitive.DrawPrimitiveType is PrimitiveType.TRIANGLES or PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN)
                    slots[slot++] = MaterialOf(primitive.Material);
            }
            Array.Resize(ref slots, Math.Max(slot, 1));
            if (skin is not null && mesh.BoneWeightSpan.Length > 0)
            {
                var renderer = sceneObject.AddComponent<SkinnedMeshRenderer>();
                renderer.SharedMesh = mesh;
                renderer.SharedMaterials = slots;
                var bones = new Transform?[skin.JointsCount];
                for (var i = 0; i < bones.Length; i++)
                    bones[i] = objects.TryGetValue(skin.GetJoint(i).Joint.LogicalIndex, out var bone) ? bone.Transform : null;
                renderer.Bones = bones;
                renderer.RootBone = skin.Skeleton is { } skeleton && objects.TryGetValue(skeleton.LogicalIndex, out var top)
                    ? top.Transform
                    : bones.Length > 0 ? bones[0] : null;
            }
            else
            {
                sceneObject.AddComponent<MeshFilter>().SharedMesh = mesh;
                sceneObject.AddComponent<MeshRenderer>().SharedMaterials = slots;
            }
        }

        private Mesh MeshOf(Gltf.Mesh source, Skin? skin)
        {
            var key = (source.LogicalIndex * 2) + (skin is null ? 0 : 1);
            if (meshes.TryGetValue(key, out var known))
                return known;
            var built = new MeshReader(source.Name is { Length: > 0 } n ? n : $"Mesh{source.LogicalIndex}").Read(source, skin);
            meshes[key] = built;
            return built;
        }

        private Material? MaterialOf(Gltf.Material? source)
        {
            if (source is null)
                return null;
            if (materials.TryGetValue(source.LogicalIndex, out var known))
                return known;
            var material = new Material(Shader.Find(BuiltinShaders.LitName))
            {
                Name = source.Name is { Length: > 0 } n ? n : $"Material{source.LogicalIndex}",
            };
            var baseColor = source.FindChannel("BaseColor");
            if (baseColor is { } channel)
            {
                var factor = channel.Color;
                material.Color = new Color(factor.X, factor.Y, factor.Z, factor.W);
                if (channel.Texture?.PrimaryImage is { } image)
                    material.MainTexture = TextureOf(image);
            }
            if (source.Alpha == AlphaMode.BLEND)
            {
                material.SetFloat(Material.SrcBlendId, (float)BlendFactor.SrcAlpha);
                material.SetFloat(Material.DstBlendId, (float)BlendFactor.OneMinusSrcAlpha);
                material.SetFloat(Material.ZWriteId, 0f);
                material.RenderQueue = Material.TransparentQueue;
            }
            if (source.DoubleSided)
                material.SetFloat(Material.CullId, (float)CullMode.Off);
            materials[source.LogicalIndex] = material;
            return material;
        }

        private Texture2D? TextureOf(Gltf.Image image)
        {
            if (textures.TryGetValue(image.LogicalIndex, out var known))
                return known;
            var texture = new Texture2D(1, 1) { Name = image.Name is { Length: > 0 } n ? n : $"Image{image.LogicalIndex}" };
            var content = image.Content;
            if (content.IsEmpty || !texture.LoadImage(content.Content.ToArray()))
            {
                Log.Warning($"{name}: image \"{texture.Name}\" could not be read; the material draws without it");
                return null;
            }
            textures[image.LogicalIndex] = texture;
            return texture;
        }

        private AnimationClip ReadClip(Animation animation)
        {
            var clip = new AnimationClip(animation.Name is { Length: > 0 } n ? n : $"Animation{animation.LogicalIndex}");
            foreach (var channel in animation.Channels)
            {
                if (channel.TargetNode is not { } node || !objects.TryGetValue(node.LogicalIndex, out var target))
                    continue;
                var path = PathBelowRoot(target.Transform);
                WarnWhenAnotherNodeTakesThePath(clip, path, target.Transform);
                var track = clip.Track(path);
                switch (channel.TargetNodePath)
                {
                    case PropertyPath.translation:
                        AddKeys(channel.GetTranslationSampler(), track.Position, Mirrored, Mirrored);
                        break;
                    case PropertyPath.rotation:
                        AddKeys(channel.GetRotationSampler(), track.Rotation, q => Mirrored(Numerics.Quaternion.Normalize(q)), Mirrored);
                        break;
                    case PropertyPath.scale:
                        AddKeys(channel.GetScaleSampler(), track.Scale, s => new Vector3(s.X, s.Y, s.Z), s => new Vector3(s.X, s.Y, s.Z));
                        break;
                    default:
                        // Morph target weights: the engine's meshes have no morph targets, so these channels are dropped
                        // and the mesh keeps its base shape.
                        break;
                }
            }
            clip.FitLength();
            return clip;
        }

        /// <summary>Adds a sampler's keys; <paramref name="slope"/> turns a cubic key's tangents, which are not normalised.</summary>
        private static void AddKeys<TSource, TKey>(IAnimationSampler<TSource> sampler, Keys<TKey> keys, Func<TSource, TKey> convert, Func<TSource, TKey> slope)
            where TKey : struct
        {
            switch (sampler.InterpolationMode)
            {
                case AnimationInterpolationMode.STEP:
                    // A step holds each value up to the next key: a second key just before the next one keeps the
                    // linear blend of the keys from showing between them.
                    var steps = sampler.GetLinearKeys().ToList();
                    for (var i = 0; i < steps.Count; i++)
                    {
                        keys.Add(steps[i].Key, convert(steps[i].Value));
                        if (i + 1 < steps.Count)
                            keys.Add(MathF.BitDecrement(steps[i + 1].Key), convert(steps[i].Value));
                    }
                    break;
                case AnimationInterpolationMode.CUBICSPLINE:
                    foreach (var (time, (tangentIn, value, tangentOut)) in sampler.GetCubicKeys())
                        keys.AddCubic(time, slope(tangentIn), convert(value), slope(tangentOut));
                    break;
                default:
                    foreach (var (time, value) in sampler.GetLinearKeys())
                        keys.Add(time, convert(value));
                    break;
            }
        }

        // A clip finds its nodes by the path of their names: of two nodes of one name under one parent, the first takes
        // the keys of both.
        private void WarnWhenAnotherNodeTakesThePath(AnimationClip clip, string path, Transform target)
        {
            if (root.Transform.Find(path) is { } found && found != target && warnedPaths.Add((clip.Name, path)))
                Log.Warning($"{name}: node \"{path}\" shares its name with a node before it under the same parent; clip \"{clip.Name}\" finds nodes by name, so its keys for this node move the first one");
        }

        private string PathBelowRoot(Transform target)
        {
            var names = new List<string>();
            for (var at = target; at is not null && at != root.Transform; at = at.Parent)
                names.Add(at.SceneObject.Name);
            names.Reverse();
            return string.Join('/', names);
        }
    }
}
