namespace OstraEngine;

/// <summary>
/// The local placement of every transform that a set of clips animates, as buffers that layers and cross-fades blend
/// into without allocating. Built once per animated hierarchy; each clip's tracks map to binding indices.
/// </summary>
internal sealed class AnimationPose
{
    // Each clip's tracks, with the binding each writes, in one array: blending walks it in every frame.
    private readonly Dictionary<AnimationClip, TrackBinding[]> m_TrackBindings = [];

    public AnimationPose(Transform root, IEnumerable<AnimationClip> clips)
    {
        var paths = new List<string>();
        foreach (var clip in clips)
        {
            var bindings = new TrackBinding[clip.Tracks.Count];
            for (var i = 0; i < bindings.Length; i++)
            {
                var track = clip.Tracks[i];
                var index = paths.IndexOf(track.Path);
                if (index < 0)
                {
                    index = paths.Count;
                    paths.Add(track.Path);
                }
                bindings[i] = new TrackBinding(track.Position, track.Rotation, track.Scale, index);
            }
            m_TrackBindings[clip] = bindings;
        }
        Paths = [.. paths];
        Targets = new Transform?[Paths.Length];
        Retarget(root);
        Positions = new Vector3[Paths.Length];
        Rotations = new Quaternion[Paths.Length];
        Scales = new Vector3[Paths.Length];
    }

    public string[] Paths { get; }

    /// <summary>Whether the pose was built from these clips as they stand, so that only its transforms need finding again.</summary>
    public bool Binds(IReadOnlyList<AnimationClip> clips)
    {
        if (clips.Count != m_TrackBindings.Count)
            return false;
        for (var i = 0; i < clips.Count; i++)
        {
            if (!m_TrackBindings.TryGetValue(clips[i], out var bindings) || bindings.Length != clips[i].Tracks.Count)
                return false;
        }
        return true;
    }

    /// <summary>Finds the animated transforms under <paramref name="root"/> again, in the buffers the pose has.</summary>
    public void Retarget(Transform root)
    {
        for (var i = 0; i < Paths.Length; i++)
            Targets[i] = Paths[i].Length == 0 ? root : root.Find(Paths[i]);
    }

    public Transform?[] Targets { get; }

    public Vector3[] Positions { get; }

    public Quaternion[] Rotations { get; }

    public Vector3[] Scales { get; }

    /// <summary>Starts from the transforms as they stand, so channels that no clip keys keep their values.</summary>
    public void ReadCurrent()
    {
        for (var i = 0; i < Targets.Length; i++)
        {
            if (Targets[i] is not { } target)
                continue;
            Positions[i] = target.LocalPosition;
            Rotations[i] = target.LocalRotation;
            Scales[i] = target.LocalScale;
        }
    }

    public void CopyFrom(AnimationPose other)
    {
        Array.Copy(other.Positions, Positions, Positions.Length);
        Array.Copy(other.Rotations, Rotations, Rotations.Length);
        Array.Copy(other.Scales, Scales, Scales.Length);
    }

    /// <summary>Moves this pose towards the clip's at <paramref name="time"/> by <paramref name="weight"/>, 1 replacing it.</summary>
    public void Blend(AnimationClip clip, float time, float weight)
    {
        if (weight <= 0f || !m_TrackBindings.TryGetValue(clip, out var bindings))
            return;
        // A full weight replaces, which spares the blend its arithmetic; it is the common case of a state's one clip.
        var replace = weight >= 1f;
        foreach (ref readonly var track in bindings.AsSpan())
        {
            var b = track.Binding;
            if (track.Position.Count > 0)
                Positions[b] = replace ? track.Position.Sample(time) : Vector3.LerpUnclamped(Positions[b], track.Position.Sample(time), weight);
            if (track.Rotation.Count > 0)
                Rotations[b] = replace ? track.Rotation.Sample(time) : Quaternion.Slerp(Rotations[b], track.Rotation.Sample(time), weight);
            if (track.Scale.Count > 0)
                Scales[b] = replace ? track.Scale.Sample(time) : Vector3.LerpUnclamped(Scales[b], track.Scale.Sample(time), weight);
        }
    }

    /// <summary>Which bindings a layer's mask lets through.</summary>
    public bool[] MaskOf(AnimatorLayer layer)
    {
        var mask = new bool[Paths.Length];
        for (var i = 0; i < mask.Length; i++)
            mask[i] = layer.Masks(Paths[i]);
        return mask;
    }

    /// <summary>Moves this pose towards another by <paramref name="weight"/> for the bindings the mask lets through.</summary>
    public void BlendFrom(AnimationPose layer, float weight, bool[] mask)
    {
        var replace = weight >= 1f;
        for (var i = 0; i < Targets.Length; i++)
        {
            if (!mask[i])
                continue;
            if (replace)
            {
                Positions[i] = layer.Positions[i];
                Rotations[i] = layer.Rotations[i];
                Scales[i] = layer.Scales[i];
                continue;
            }
            Positions[i] = Vector3.LerpUnclamped(Positions[i], layer.Positions[i], weight);
            Rotations[i] = Quaternion.Slerp(Rotations[i], layer.Rotations[i], weight);
            Scales[i] = Vector3.LerpUnclamped(Scales[i], layer.Scales[i], weight);
        }
    }

    /// <summary>Puts the pose on the transforms; one that already stands so is left untouched, and counts no change.</summary>
    public void Write()
    {
        for (var i = 0; i < Targets.Length; i++)
        {
            if (Targets[i] is not { } target || !target)
                continue;
            target.SetLocalPlacement(Positions[i], Rotations[i], Scales[i]);
        }
    }
}

/// <summary>The keys of one track of a clip and the binding of the pose that they move.</summary>
internal readonly record struct TrackBinding(Keys<Vector3> Position, Keys<Quaternion> Rotation, Keys<Vector3> Scale, int Binding);
