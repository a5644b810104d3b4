using OstraEngine;

/// <summary>Switches a character's bone-physics components on or off by the body part being put on.</summary>
public sealed class SwayBoneCtrl : MonoBehavior
{
    public SwayBoneData bodyList = new();

    public SwayBoneData BodyList => bodyList;
}

/// <summary>Bone-physics components and the body parts for which they are active.</summary>
[Serializable]
public sealed class SwayBoneData
{
    public List<SwayBone>? swayBones = [];
    public List<string>? nodeNameList = [];

    /// <summary>Every component is enabled when <paramref name="part"/> is listed and disabled when it is not.</summary>
    public void SetEnable(string part)
    {
        if (swayBones == null || swayBones.Count == 0 || nodeNameList == null)
            return;
        var enable = nodeNameList.Contains(part);
        foreach (var bone in swayBones)
            if (bone)
                bone.Enabled = enable;
    }
}
