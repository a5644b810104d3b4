namespace World;

/// <summary>The shared state of one stage: its seeded generator and three battle settings.</summary>
public sealed class GVar
{
    // One instance of each actor state, shared by every actor of the stage.
    public readonly HFSM_IdleState IDLE = new();
    public readonly HFSM_MoveState MOVE = new();
    public readonly HFSM_SeekState SEEK = new();
    public readonly HFSM_ActionState ACTION = new();
    public readonly HFSM_InteractState INTERACT = new();
    public readonly HFSM_RemoteState REMOTE = new();

    public readonly StageRandom m_Ran;

    /// <summary>Skill id of burning reeds.</summary>
    public int SKILL_ID_BURN_REED;

    /// <summary>Pet alert period in whole seconds.</summary>
    public int PET_SMELLING_ALERT_FREQ;

    /// <summary>Extra range, in metres, allowed while an action is being prepared.</summary>
    public float ACTION_RANGE_ADD;

    public GVar(int seed)
    {
        m_Ran = new StageRandom(seed);
    }

    public int NextInt(int max) => m_Ran.NextInt(max);

    /// <summary>
    /// Takes the three settings from the scripts' CVar.BATTLE table, as numbers read from Lua: BurnGrassSkillID,
    /// PetSmellingAlertFrequency in milliseconds and CastingDistanceProtection in millimetres.
    /// </summary>
    public void SetBattleSettings(float burnGrassSkillId, float petSmellingAlertFrequencyMs, float castingDistanceProtectionMm)
    {
        SKILL_ID_BURN_REED = (int)burnGrassSkillId;
        PET_SMELLING_ALERT_FREQ = (int)petSmellingAlertFrequencyMs / 1000;
        ACTION_RANGE_ADD = castingDistanceProtectionMm / 1000f;
    }
}
