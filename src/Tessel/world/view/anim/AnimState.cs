using OstraEngine;

namespace World.View;

/// <summary>The idle kinds of a unit, in the order of their cached state hashes.</summary>
public enum IdleState
{
    normal = 0,
    sneak = 1,
    stealth = 2,
    attackidle = 3,
    END = 4,
}

/// <summary>The animator layers and states that views and model controllers share, hashed once.</summary>
public static class AnimState
{
    public const int BASE_LAYER = 0;
    public const int UPPER_LAYER = 1;
    public const int HURT_LAYER = 2;
    public const int CONFINE_LAYER = 3;
    private const string WEAPON_TYPES = "game/WeaponTypes";

    public static readonly string[] StateLayerName = ["Base Layer", "Upper Layer", "Hurt Layer"];
    public static readonly int[] StateLayers = new int[4];
    public static readonly int INIT = Animator.StringToHash("init");
    public static readonly int BASE_EMPTY = Animator.StringToHash("Base Layer.empty");
    public static readonly int HURT = Animator.StringToHash("hurt");
    public static readonly int DEAD = Animator.StringToHash("dead");
    public static readonly int[] DEADS = [Animator.StringToHash("dead1"), Animator.StringToHash("dead2"), Animator.StringToHash("dead3")];

    private static Dictionary<string, int[]>? _StateHashes;
    private static StringIntegerPair? _WeaponTypes;

    static AnimState() => StaticState.Register(typeof(AnimState), static () =>
    {
        _StateHashes = null;
        _WeaponTypes = null;
    });

    public static StringIntegerPair.Pair? GetWeaponType(int typeId)
    {
        if (!_WeaponTypes)
        {
            _WeaponTypes = ViewAssets.LoadSettings<StringIntegerPair>(WEAPON_TYPES);
            if (!_WeaponTypes)
                return null;
            _StateHashes = new Dictionary<string, int[]>(_WeaponTypes!.Count);
        }
        return _WeaponTypes!.Get(typeId);
    }

    /// <summary>
    /// The hash of the idle state of a kind for a weapon type, built once per type and kind; true when the animator
    /// has that state. The hash is given even when the state is missing.
    /// </summary>
    public static bool GetStateHash(Animator? animator, IdleState state, int weaponType, out int hash)
    {
        hash = 0;
        if (state < IdleState.normal || state >= IdleState.END)
        {
            LogMgr.W("未定义的待机状态{0}", state);
            return false;
        }
        var type = GetWeaponType(weaponType);
        if (type == null)
        {
            LogMgr.W("<normal>未定义武器类型：{0}", weaponType);
            return false;
        }
        var hashes = _StateHashes ??= new Dictionary<string, int[]>();
        if (!hashes.TryGetValue(type.typeName, out var array))
        {
            array = new int[4];
            hashes.Add(type.typeName, array);
        }
        var layer = StateLayers[(int)state];
        if (array[(int)state] == 0)
            array[(int)state] = Animator.StringToHash($"{StateLayerName[layer]}.{type.typeName}.{state}");
        hash = array[(int)state];
        return animator && animator!.HasState(layer, hash);
    }

    /// <summary>
    /// True when a layer of the animator has the state <paramref name="motion"/> (a name or a path such as
    /// "Base Layer.swing"); a controller without it is warned of, as an action then plays no motion at all.
    /// </summary>
    public static bool HasMotion(Animator animator, string motion)
    {
        var hash = Animator.StringToHash(motion);
        for (var layer = 0; layer < animator.LayerCount; layer++)
        {
            if (animator.HasState(layer, hash))
                return true;
        }
        if (animator.LayerCount > 0)
            LogMgr.W("{0}：动画控制器缺少动作{1}", animator.SceneObject.Name, motion);
        return false;
    }
}

/// <summary>The animator parameters that views set, hashed once.</summary>
public static class AnimParams
{
    public static readonly int SPEED = Animator.StringToHash("speed");
    public static readonly int SMOOTH_SPEED = Animator.StringToHash("smoothSpeed");
    public static readonly int SNEAK = Animator.StringToHash("sneak");
    public static readonly int BREAK = Animator.StringToHash("break");
    public static readonly int POST = Animator.StringToHash("post");
    public static readonly int RELEASE = Animator.StringToHash("release");
    public static readonly int STOP = Animator.StringToHash("stop");
    public static readonly int RESET = Animator.StringToHash("reset");
    public static readonly int DIRECT = Animator.StringToHash("direct");
}

/// <summary>The state tags that views test, hashed once.</summary>
public static class AnimTags
{
    public static readonly int IDLE = Animator.StringToHash("idle");
}

/// <summary>
/// A table of names and ids, such as the weapon types used in animator state paths; the component of a settings
/// template loaded by path.
/// </summary>
public class StringIntegerPair : Component
{
    [Serializable]
    public class Pair
    {
        public string m_TypeName = "";
        public int m_TypeId;

        public string typeName => m_TypeName;

        public int typeId => m_TypeId;
    }

    public Pair[]? m_Pairs;

    public int Count => m_Pairs?.Length ?? 0;

    public Pair? Get(int typeId)
    {
        if (m_Pairs == null)
            return null;
        foreach (var pair in m_Pairs)
        {
            if (pair.m_TypeId == typeId)
                return pair;
        }
        return null;
    }

    public Pair? Get(string typeName)
    {
        if (m_Pairs == null)
            return null;
        foreach (var pair in m_Pairs)
        {
            if (pair.m_TypeName == typeName)
                return pair;
        }
        return null;
    }
}
