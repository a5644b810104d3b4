-- The battle's own effects beyond those its skills name: while the player keeps a target locked, a bent ribbon
-- links the two; it goes when the lock is dropped, moves on, or the battle ends.

local game = require("libgame")

local fx = {}

local LINK = "Battle/LockLink"

local linked = nil

local function unlink()
    if linked ~= nil then
        game.StopFx(linked, LINK)
        linked = nil
    end
end

function fx.on_event(event, a)
    if event == "TARGET_LOCKED" then
        unlink()
        if a ~= nil and a ~= 0 then
            linked = a
            game.PlayFx(0, LINK, a)
        end
    elseif event == "OBJ_DEAD" and a == linked then
        unlink()
    end
end

function fx.stop()
    unlink()
end

return fx
