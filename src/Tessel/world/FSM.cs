namespace World;

/// <summary>The actor state ids.</summary>
public enum FSM_STATE
{
    IDLE = 0,
    MOVE = 1,
    SEEK = 2,
    ACTION = 3,
    INTERACT = 4,
    REMOTE = 5,
}

/// <summary>The state machine events of the battle actors.</summary>
public enum EVENT
{
    POP = 0,
    ENTER_ACTION = 1,
    ENTER_GATHER = 2,
    ENTER_MOVE = 3,
    ENTER_SEEK = 4,
    LEAVING = 5,
    LEAVE_ACTION = 6,
    LEAVE_MOVE = 7,
    PASSIVE = 8,
    BREAK_ACTION = 9,
}
