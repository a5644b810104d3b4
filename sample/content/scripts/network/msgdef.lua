-- The message types of the battle stream. The sample server numbers them the same way.
local msgdef = {
    ["COM.CS.KEEP_HEART"] = 1,

    -- The game's own: entering and leaving the stage, units joining and leaving it, and a battle decided.
    ["GAME.CS.ENTER"] = 10,
    ["GAME.SC.ENTER"] = 11,
    ["GAME.SC.UNIT_JOIN"] = 12,
    ["GAME.SC.UNIT_LEFT"] = 13,
    ["GAME.CS.LEAVE"] = 14,
    ["GAME.SC.UNIT_STEALTH"] = 15,
    ["GAME.SC.REEDS_BURNT"] = 16,
    ["GAME.CS.FINISH"] = 17,

    ["BATTLE.CS.SYNC_ROLE_ACTION"] = 101,
    ["BATTLE.CS.ROLE_INTO_REED"] = 102,
    ["BATTLE.CS.ROLE_OUT_REED"] = 103,
    ["SUB_BATTLE.CS.OBJ_PICKUP"] = 104,
    ["SUB_BATTLE.CS.OBJ_COLLECT"] = 105,
    ["SUB_BATTLE.CS.OBJ_GEAR_TRIGGER"] = 106,
    ["BATTLE.CS.ATTACK_OBJ"] = 107,
    ["BATTLE.CS.ROLE_SKILL_FIRE"] = 108,
    ["BATTLE.CS.OBJ_HITED"] = 109,
    ["BATTLE.SC.SYNC_OBJ_ACTION"] = 110,
    ["BATTLE.SC.ATTACK_OBJ"] = 111,
    ["BATTLE.SC.OBJ_HITED"] = 112,
    ["BATTLE.SC.SYNC_OBJ_HITED"] = 113,
    ["BATTLE.SC.ROLE_SKILL_FIRE"] = 114,
}

local names = {}
for name, id in pairs(msgdef) do
    names[id] = name
end

-- The name of a message type, for logs.
function msgdef.get_msg_name(id)
    return names[id] or tostring(id)
end

return msgdef
