-- One battle: the player and one foe on a small field. Strike the foe down to win; fall, or give up, to lose.

local libostra = require("libostra")
local libasset = require("libasset")
local game = require("libgame")
local ctrl = import("game/ctrl")

local Vector3 = Native.OstraEngine.Vector3

local battle = {}

-- "Scenes/Arena/Arena": the scene Scenes/Arena/Arena with the bundle Scenes/Arena/ as its shared bundle.
local LEVEL = "Scenes/Arena/Arena"
local PLAYER, FOE = 1, 2

local state = nil
local controller = nil

local function attrs(hp, move)
    return { Hp = hp, Move = move, Turn = 12, Sneak = move / 2, Fast = 1, dayAlert = 8, daySightRad = 12,
             daySightAngle = 360, nightAlert = 8, nightSightRad = 12, nightSightAngle = 360 }
end

-- A unit for libgame.CreateObj: its class, its view (the template Game/{prefab}, the model Units/{model}/{model})
-- and its data.
local function unit(class, prefab, model, id, camp, x, z, yaw, hp)
    return {
        class = class,
        View = { prefab = prefab, model = model, alwaysView = id == PLAYER },
        Data = {
            Init = { id = id, dat = id, camp = camp, coord = Vector3(x, 0, z), angle = yaw, size = Vector3(0.8, 2, 0.8),
                     blockLevel = 0, disappear = 0, Attr = attrs(hp, 4), offensive = true },
            Attr = attrs(hp, 4),
            Weapons = class == "Player" and { majorId = ctrl.MAJOR, minorId = ctrl.MINOR } or nil,
        },
    }
end

function battle.is_running()
    return state ~= nil
end

function battle.start(on_result)
    state = { on_result = on_result, over = false }
    ctrl.on_event = battle.on_event
    -- The controller object is made once and lives for the run.
    if controller == nil then
        controller = libostra.NewChild(nil, libasset.Load(nil, "Launch/StageCtrl"), "StageCtrl")
    end
    libostra.SendMessage(controller, "Launch")
    -- The views' templates, the ground's model and the ring under the player's target load under the loading
    -- window's bar and stay open.
    libasset.PrepareAssets({ { path = "Game/", method = 2 }, { path = "FX/Common/", method = 2 } })
    libostra.LoadLevel(LEVEL, nil, function()
        ui.show("UI/FRMExplore", 1)
        -- One frame for the battle window to wake before the stage starts.
        libostra.Invoke(nil, 0, function()
            libostra.SendMessage(libostra.Find(nil, "Stage"), "Launch")
        end)
    end)
end

function battle.on_event(event, a, b)
    if state == nil then
        return
    end
    if event == "INIT_SELF" then
        game.CreateObj(unit("Player", "Player", "Hero", PLAYER, 1, 4, 8, 90, 100))
    elseif event == "INIT_STAGE" then
        game.CreateObj(unit("Role", "Foe", "Foe", FOE, 2, 10, 8, 270, 80))
        -- The HUD tells the foe's health from the start; HEALTH_CHANGED comes only with a change.
        local value, limit = game.GetUnitHealth(FOE)
        if value ~= nil then
            import("game/screens").health("Foe", value, limit)
        end
        print("the battle has begun")
    elseif event == "HEALTH_CHANGED" and not state.over then
        print(string.format("health of %d: %d / %d", a, b.value, b.limit))
        import("game/screens").health(a == PLAYER and "You" or "Foe", b.value, b.limit)
    elseif event == "OBJ_DEAD" then
        battle.finish(a == FOE)
    end
end

function battle.attack()
    if state ~= nil and not state.over then
        game.PlayerAttack(-1)
    end
end

function battle.finish(won)
    if state == nil or state.over then
        return
    end
    state.over = true
    print("result: " .. (won and "victory" or "defeat"))
    state.on_result(won)
end

-- The controller stops before the scene is left.
function battle.leave(done)
    state = nil
    ctrl.on_event = nil
    libostra.SendMessage(controller, "Stop")
    libostra.LoadLevel("Scenes/Title/Title", nil, done)
end

return battle
