namespace OstraEngine;

// Local and world placement. World values are derived from the parent chain and cached until a local value of the
// transform or of an ancestor changes; setting a local value to the one it has already changes nothing and counts
// no change. Going from world to local divides by scales; a zero scale gives zero, not NaN.
public partial class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private bool worldDirty = true;
    private Matrix4x4 localToWorld;
    private Quaternion worldRotation;
    private Vector3 lossyScale;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition.Equals(value))
                return;
            localPosition = value;
            MarkWorldDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (localRotation.Equals(value))
                return;
            localRotation = value;
            MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale.Equals(value))
                return;
            localScale = value;
            MarkWorldDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => localRotation.EulerAngles;
        set => LocalRotation = Quaternion.Euler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.GetPosition();
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return worldRotation;
        }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    /// <summary>The world scale as the product of the local scales, ignoring the skew that rotated parents can add.</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return lossyScale;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return localToWorld;
        }
    }

    /// <summary>The inverse of <see cref="LocalToWorldMatrix"/>; the zero matrix when a scale on the way is zero.</summary>
    public Matrix4x4 WorldToLocalMatrix => LocalToWorldMatrix.Inverse;

    public Vector3 Forward
    {
        get => Rotation * Vector3.Forward;
        set => Rotation = Quaternion.LookRotation(value);
    }

    public Vector3 Right => Rotation * Vector3.Right;

    public Vector3 Up => Rotation * Vector3.Up;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (localPosition.Equals(position) && localRotation.Equals(rotation))
            return;
        localPosition = position;
        localRotation = rotation;
        MarkWorldDirty();
    }

    /// <summary>Sets the local placement whole, counting one change, and none when it is exactly so already.</summary>
    internal void SetLocalPlacement(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (localPosition.Equals(position) && localRotation.Equals(rotation) && localScale.Equals(scale))
            return;
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        MarkWorldDirty();
    }

    public Vector3 TransformPoint(Vector3 point) => LocalToWorldMatrix.MultiplyPoint3x4(point);

    public Vector3 TransformDirection(Vector3 direction) => Rotation * direction;

    /// <summary>The world point in this transform's space, undoing each ancestor's placement in turn.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        var inParent = parent is null ? point : parent.InverseTransformPoint(point);
        return DivideSafely(Quaternion.Inverse(localRotation) * (inParent - localPosition), localScale);
    }

    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(Rotation) * direction;

    /// <summary>Moves by <paramref name="translation"/>, given in world space or, with <paramref name="local"/>, along its own axes.</summary>
    public void Translate(Vector3 translation, bool local = false) =>
        Position += local ? TransformDirection(translation) : translation;

    /// <summary>Turns by Euler angles in degrees, about its own axes or, with <paramref name="world"/>, the world's.</summary>
    public void Rotate(Vector3 eulerAngles, bool world = false)
    {
        var turn = Quaternion.Euler(eulerAngles);
        if (world)
            Rotation = turn * Rotation;
        else
            LocalRotation = localRotation * turn;
    }

    /// <summary>Turns so that forward points at <paramref name="target"/>; nothing when the target is where it stands.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.Up);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var forward = target - Position;
        if (forward.SqrMagnitude == 0f)
            return;
        Rotation = Quaternion.LookRotation(forward, worldUp);
    }

    internal void MarkWorldDirty()
    {
        MarkTreeChanged();
        MarkChildrenWorldDirty();
    }

    private void MarkChildrenWorldDirty()
    {
        if (worldDirty)
            return;
        worldDirty = true;
        foreach (var child in children)
            child.MarkChildrenWorldDirty();
    }

    private void UpdateWorld()
    {
        if (!worldDirty)
            return;
        var local = Matrix4x4.TRS(localPosition, localRotation, localScale);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            localToWorld = parent.LocalToWorldMatrix * local;
            worldRotation = parent.Rotation * localRotation;
            lossyScale = Vector3.Scale(parent.LossyScale, localScale);
        }
        worldDirty = false;
    }

    private static Vector3 DivideSafely(Vector3 value, Vector3 divisor) => new(
        divisor.X == 0f ? 0f : value.X / divisor.X,
        divisor.Y == 0f ? 0f : value.Y / divisor.Y,
        divisor.Z == 0f ? 0f : value.Z / divisor.Z);

    private readonly record struct WorldPlace(Vector3 Position, Quaternion Rotation, Vector3 Scale);

    private WorldPlace CaptureWorldPlace() => new(Position, Rotation, LossyScale);

    // Called once the new parent is set: the local values that put the transform back where it was.
    private void RestoreWorldPlace(WorldPlace place)
    {
        if (parent is null)
        {
            localPosition = place.Position;
            localRotation = place.Rotation;
            localScale = place.Scale;
        }
        else
        {
            localPosition = parent.InverseTransformPoint(place.Position);
            localRotation = Quaternion.Inverse(parent.Rotation) * place.Rotation;
            localScale = DivideSafely(place.Scale, parent.LossyScale);
        }
        worldDirty = false;
        MarkWorldDirtyForced();
    }

    private void MarkWorldDirtyForced()
    {
        worldDirty = false;
        MarkWorldDirty();
    }

    /// <summary>Takes the world position, rotation and scale of <paramref name="source"/> as its own local ones; for a root.</summary>
    internal void PlaceAt(Transform source)
    {
        localPosition = source.Position;
        localRotation = source.Rotation;
        localScale = source.LossyScale;
        MarkWorldDirtyForced();
    }

    internal void CopyLocalPlace(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        MarkWorldDirtyForced();
    }
}
