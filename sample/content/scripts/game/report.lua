-- What a battle tells its output, for those who follow it from outside: every unit's health as it changes, who
-- fell, the ammunition a gun has left, when automatic play stops and why, and where the other players walk.

local game = require("libgame")

local report = {}

local walked = {}

function report.reset()
    walked = {}
end

function report.on_battle_event(event, a, b)
    if event == "HEALTH_CHANGED" and b ~= nil then
        print(string.format("health of %d: %d / %d", a, b.value, b.limit))
    elseif event == "OBJ_DEAD" then
        print(string.format("unit %d fell", a))
    elseif event == "DURA_CHANGED" and type(b) == "table" and b.ammo ~= nil then
        print(string.format("ammunition of %d's weapon %d: %d", a, b.dat, b.ammo))
    elseif event == "EXIT_AUTO" then
        print(string.format("automatic play stopped (%s)", tostring(a)))
    end
end

-- Called every half second with the ids of the other players: each is told once it has walked two metres.
function report.watch(others)
    for _, id in ipairs(others) do
        local at = game.GetUnitCoord(id, true)
        local last = walked[id]
        if at ~= nil and (last == nil or (at.x - last.x) ^ 2 + (at.z - last.z) ^ 2 >= 4) then
            if last ~= nil then
                print(string.format("player %d walked to %.1f, %.1f", id, at.x, at.z))
            end
            walked[id] = at
        end
    end
end

return report
