namespace World;

/// <summary>The constants of the battle, and the match settings that the battle controller reads at launch.</summary>
public static class CVar
{
    public const int FRAME_RATE = 30;
    public const float FRAME_TIME = 0.033333335f;
    public const float LENGTH_MUL = 1000.0f;
    public const float LENGTH_RATE = 0.001f;
    public const float MOVE_SPEED_DIFF = 0.1f;
    public const float DOT_FORWARD_COMPLETELY = 0.99f;
    public const float DOT_FORWARD = 0.9f;
    public const float MIN_RNG = 1.0f;
    public const float MELEE_RNG = 1.5f;
    public const int FULL_BLOCK = 99;
    public const int SKILL_CAP = 10;
    public const int INTERACT_ID = 100;
    public const int PICK_ID = 1;
    public const int OPEN_ID = 2;
    public const int NPC_CAMP = 1;
    public const int HOME_CAMP = 3;
    public const float SYNC_DIST = 5.0f;
    public const float FWD_DIST = 3.0f;

    private static int bagCap;

    static CVar() => StaticState.Register(typeof(CVar), static () =>
    {
        bagCap = 0;
        MAJOR_POS = MINOR_POS = GEN_UNIT_ID = 0;
    });

    /// <summary>
    /// Slots per bag, from the scripts' CVar.PACKAGE_CAP_LIMIT at launch; setting it also places the minor and major
    /// weapon slots after the first bag.
    /// </summary>
    public static int BAG_CAP
    {
        get => bagCap;
        set
        {
            bagCap = value;
            MAJOR_POS = value + 2;
            MINOR_POS = value + 1;
        }
    }

    public static int MAJOR_POS { get; private set; }

    public static int MINOR_POS { get; private set; }

    /// <summary>
    /// Ids above it name generated children of the object with the id minus it; from the scripts'
    /// CVar.UNIT_ID_FOR_PET at launch.
    /// </summary>
    public static int GEN_UNIT_ID { get; set; }

    /// <summary>Seconds to whole logic frames: seconds × 30 + 0.5, truncated toward zero.</summary>
    public static int S2F(float seconds) => (int)(seconds * FRAME_RATE + 0.5f);

    public static float F2S(int frame) => frame * FRAME_TIME;

    /// <summary>Numbers the item slots of all bags from 1.</summary>
    public static int Pos2Id(int bag, int pos) => pos + bag * BAG_CAP + 1;
}
