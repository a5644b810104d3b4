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

/// <summary>Remembers the collider on its object.</summary>
public sealed class BentWorldCollider : MonoBehavior
{
    public Collider? m_Cld;

    protected override void Start() => m_Cld = SceneObject.GetComponent<Collider>();
}

/// <summary>An integer held by reference.</summary>
public sealed class RefInt(int i)
{
    public int i = i;
}

/// <summary>A message record: id, sequence, error number and body.</summary>
public sealed class MsgPacket
{
    public ushort id;
    public int seq;
    public ushort errno;
    public LuaStringBuffer? data;
}
