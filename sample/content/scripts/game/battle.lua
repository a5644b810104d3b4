-- One battle, from launch to the result: the start-up order the client expects, the units, and winning or losing.

local libostra = require("libostra")
local libasset = require("libasset")
local libtool = require("libtool")
local game = require("libgame")
local data = import("game/data")
local ctrl = import("game/ctrl")
local net = import("network/net")
local plates = import("game/plates")
local items = import("game/items")
local report = import("game/report")
local reeds = import("game/reeds")
local fx = import("game/fx")
local lang = import("game/lang")
local voice = import("game/voice")

local battle = {}

local LEVEL = "Scenes/Common/Skirmish"

-- Bundles that stay open for the run, loaded before the first battle: the view templates, the scenery that the
-- battle scene is made of, the minimap's marks, the rings drawn under the focus and the targets, the line to a locked
-- target, and the battle's effects, which scripts also play at once, with the fire of burning reeds.
local KEEP = { "Game/", "Models/Env/", "Atlas/Marks/", "FX/Common/", "Shared/FX/", "FX/Battle/", "FX/Burn/" }

-- The offline roster: where the raiders stand, and the things to gather and pick up. Online the server tells both.
local offline = {
    spawn = { 8, 8, 45 },
    raiders = { { 38, 40 }, { 39, 45 }, { 47, 50 }, { 25, 46 }, { 48, 12 }, { 53, 22 }, { 28, 21.6 } },
}
local things = {
    { "crate", 200, 14, 12 }, { "crate", 201, 35, 29 }, { "pickup", 202, 12, 16 }, { "pickup", 203, 36, 32 },
}

local state = nil

-- The day and night run on the clock that this gives, in seconds. Every battle's day starts in the morning: 216 s
-- into the 720 s cycle of a 600 s day and a 120 s night, so the first view is in daylight.
local MORNING = 216
function os.date2secs()
    return MORNING
end

-- The battle controller's object lives for the whole run; it is made once, after the scripts' tables exist.
local function controller()
    if battle.ctrl_obj == nil or not libostra.IsObject(battle.ctrl_obj) then
        local template = libasset.Load(nil, "Launch/StageCtrl")
        battle.ctrl_obj = libostra.NewChild(nil, template, "StageCtrl")
    end
    return battle.ctrl_obj
end
battle.controller = controller

local function create(kind, id, camp, x, z, yaw, extra)
    game.CreateObj(data.unit(kind, id, camp, x, z, yaw, extra))
    state.units[id] = kind
end

function battle.is_running()
    return state ~= nil
end

-- The kept bundles as the loading window's preload list: the window opens them under its bar before the level.
local function preload_kept()
    local list = {}
    for i, path in ipairs(KEEP) do
        list[i] = { path = path, method = 2 }
    end
    libasset.PrepareAssets(list)
end

-- Opens the kept bundles, then calls back.
function battle.prepare(done)
    local left = #KEEP
    for _, path in ipairs(KEEP) do
        libasset.LoadAsync(nil, path, 2, function()
            left = left - 1
            if left == 0 then
                done()
            end
        end)
    end
end

-- Start-up: launch the controller, set the weather, load the scene; the rest follows the controller's events.
function battle.start(on_end)
    if net.connected() and not net.online then
        net.enter(function()
            battle.start(on_end)
        end)
        return
    end
    state = { units = {}, names = {}, raiders = 0, on_end = on_end, over = false }
    -- Every battle starts with a loaded gun.
    ctrl.wear = {}
    import("game/ui/explore").reset()
    plates.reset()
    items.reset()
    report.reset()
    ctrl.listen(battle.on_event)
    ctrl.listen(fx.on_event)
    libostra.SendMessage(controller(), "Launch")
    if not battle.watching then
        battle.watching = true
        libostra.InvokeRepeating(nil, 0.5, 0.5, battle.watch)
    end
    game.UpdateSettings({ ["battle.focus.preferredHp"] = false, ["battle.focus.lockOnHit"] = true, ["battle.focus.showNearby"] = 3 })
    -- How far the player sees, in metres, by day and by night: the fog clears and automatic targets are found that far.
    -- It rains over the skirmish, the drops tiled round the camera.
    game.UpdateWeather({ dayVision = 12, nightVision = 8, fx = "Rain" })
    preload_kept()
    -- The window stays over the battle until the player's model is in the village.
    import("game/ui/loading").hold()
    libostra.LoadLevel(LEVEL, nil, battle.on_level_loaded)
    voice.enter(net.stage_id or 1, import("sdk/publisher").ztid)
end

function battle.on_level_loaded(name)
    -- The plates and numbers are drawn by the UI camera, below the windows, so that they follow units on its screen.
    local canvas = libostra.Find(nil, "BattleCanvas", "Canvas")
    if canvas ~= nil then
        canvas.WorldCamera = libostra.CameraForLayer(canvas.SceneObject)
    end
    ui.show("UI/FRMExplore", 1)
    libostra.PlayAudio("BGM/Battle")
    -- Should the player's model never come, the village shows all the same.
    libostra.Invoke(nil, 10, function()
        if state ~= nil then
            import("game/ui/loading").release()
        end
    end)
    -- One frame for the window to wake before the stage starts.
    libostra.Invoke(nil, 0, function()
        game.SetDayNightFixTime(0)
        battle.dress_scene()
        libostra.SendMessage(libostra.Find(nil, "Stage"), "Launch")
    end)
end

-- The scenery of the map, placed from the shared scene bundle's list.
function battle.dress_scene()
    load_asset(ASSET.text, "Scenes/Common/Scenery", nil, function(text)
        local set = libostra.Find(nil, "Set")
        if text == nil or set == nil then
            return
        end
        for _, piece in ipairs(libtool.JSONToTable(text.Text).skirmish) do
            local path, x, y, z, yaw = piece[1], piece[2], piece[3], piece[4], piece[5]
            load_asset(ASSET.template, path, nil, function(model)
                if model ~= nil and libostra.IsObject(set) then
                    local placed = libostra.NewChild(set, model)
                    libostra.SetPos(placed, x, y, z)
                    libostra.SetEuler(placed, 0, yaw, 0)
                    import("game/house").placed(path, placed, x, z)
                end
            end)
        end
    end)
end

-- The own unit first: no other view is made before the player's.
local function init_self()
    local id, at = 1, offline.spawn
    if net.online then
        id, at = net.own_id, { net.spawn.x, net.spawn.z, net.spawn.yaw }
    end
    state.player = id
    create("player", id, net.online and net.camp or 1, at[1], at[2], at[3], { hp = net.online and net.hp or nil })
    create("pet", data.PET_ID + id, net.online and net.camp or 1, at[1] + 1, at[2], at[3])
end

local function init_stage()
    if net.online then
        for id, unit in pairs(net.units) do
            battle.unit_joined(id, unit)
        end
    else
        for i, at in ipairs(offline.raiders) do
            create("raider", 100 + i, data.CAMP_RAIDERS, at[1], at[2], 180)
            state.raiders = state.raiders + 1
        end
        for _, thing in ipairs(things) do
            create(thing[1], thing[2], 0, thing[3], thing[4], 0)
        end
    end
    create("vehicle", 300, net.online and net.camp or 1, 11, 6, 90, { mine = true })
    reeds.create()
    battle.update_goal()
end

-- The kinds of unit the server announces, by number; 1 is another player.
local KINDS = { [2] = "pet", [3] = "raider", [4] = "pickup", [5] = "crate" }

-- A unit the server announced: another player, a pet, a raider or a thing to take.
function battle.unit_joined(id, unit)
    -- Before the own unit the stage takes no other: what the server announces till then joins with the stage.
    if state == nil or state.player == nil or state.units[id] or id == state.player or id == data.PET_ID + state.player then
        return
    end
    local kind = KINDS[unit.kind] or "human"
    if kind == "pickup" or kind == "crate" then
        create(kind, id, 0, unit.x, unit.z, 0)
        return
    end
    if unit.name ~= nil and unit.name ~= "" then
        state.names[id] = unit.name
    end
    create(kind, id, unit.camp, unit.x, unit.z, unit.yaw, { hp = unit.hp, class = kind == "pet" and "Role" or nil })
    if kind == "raider" and unit.hp > 0 then
        state.raiders = state.raiders + 1
        battle.update_goal()
    end
end

function battle.unit_left(id)
    if state and state.units[id] then
        plates.remove(id)
        game.DeleteObj(id, 0)
        state.units[id] = nil
    end
end

-- The player, the other players and the raiders carry a plate; pets, the buggy and the things to pick up do not.
local PLATES = { player = "plate.you", human = "plate.player", raider = "plate.raider" }

function battle.add_plate(id)
    local kind = state.units[id]
    if id == state.player then
        plates.add(id, ENV.player_name or lang.text(PLATES.player), false)
    elseif PLATES[kind] then
        plates.add(id, state.names[id] or lang.text(PLATES[kind]), kind == "raider")
    end
end

function battle.update_goal()
    local explore = import("game/ui/explore")
    explore.set_goal(state.raiders)
end

-- The battle is decided: the server takes the player's units out of the fight, and from now on the HUD and the plates
-- keep the health they show, so that nothing still on its way changes them behind the result.
function battle.finish(won, reason, delay)
    if state == nil or state.over then
        return
    end
    state.over = true
    net.finish()
    import("game/ui/explore").ask_leave(false)
    import("game/ui/explore").halt()
    import("game/ui/result").show(won, reason, delay)
end

function battle.is_over()
    return state ~= nil and state.over
end

-- How the player fell, told by the last blow that hurt it: who dealt it, and whether the player stood in the reeds.
local function fall_reason()
    local maker = state.last_blow
    local kind = battle.kind_of(maker)
    if maker == state.player then
        return "result.fell_fire"
    elseif maker ~= nil and reeds.is_bed(maker) then
        return "result.fell_burning"
    elseif kind == "raider" or kind == "dead" then
        local at = game.GetUnitCoord(0, true)
        return (at ~= nil and reeds.near(at.x, at.z)) and "result.fell_raider_reeds" or "result.fell_raider"
    elseif kind == "human" or kind == "pet" then
        return "result.fell_player"
    end
    return "result.fell"
end

local function finish(won)
    local result = import("game/ui/result")
    if won then
        battle.finish(true, state.raiders == 0 and "result.cleared" or "result.gate")
    else
        battle.finish(false, fall_reason(), result.FALL_SECONDS)
    end
end

-- The kind of a unit by id ("player", "raider", "pickup", ...), nil for one this battle did not make.
function battle.kind_of(id)
    return state and id and state.units[id]
end

function battle.on_event(event, a, b, c, d)
    if state == nil then
        return
    end
    items.on_battle_event(event, a, b, c, d, battle.kind_of, state.player)
    report.on_battle_event(event, a, b)
    if event == "INIT_SELF" then
        init_self()
    elseif event == "VIEW_LOAD" then
        if a == state.player then
            game.SetFOWStatus(0, 1)
            import("game/ui/loading").release()
        end
        battle.add_plate(a)
    elseif event == "HEALTH_CHANGED" and not state.over then
        plates.health(a, b.value, b.limit)
        if a == state.player and b.change < 0 and b.maker ~= 0 then
            state.last_blow = b.maker
        end
    elseif event == "VISIBLE_CHANGED" then
        plates.visible(a, b)
    elseif event == "VEHICLE_CHANGED" then
        -- A rider sits in its seat, and stands again once it gets off.
        game.UnitAnimate(a, c ~= 0 and "ride" or "init", 0.2)
    elseif event == "INIT_STAGE" then
        -- The player sees from its place at once: the fog need not wait for its model.
        game.SetFOWStatus(0, 1)
        init_stage()
        local at = game.GetUnitCoord(0, true)
        if at ~= nil then
            libostra.Log(-1, "I", string.format("the battle has begun at %.1f, %.1f", at.x, at.z))
            state.walked = at
        end
    elseif event == "OBJ_DEAD" then
        plates.remove(a)
        if a == state.player then
            finish(false)
        elseif state.units[a] == "raider" then
            state.units[a] = "dead"
            state.raiders = state.raiders - 1
            battle.update_goal()
            if state.raiders <= 0 then
                finish(true)
            end
        end
    elseif event == "LEAVING_STAGE" then
        state.leaving = a
        battle.check_gate()
    end
    local explore = import("game/ui/explore")
    explore.on_battle_event(event, a, b)
end

-- The gate of the map's layout. Leaving is told at the map's edge too, but only the gate ends the battle. The client
-- tells only the start and the end of leaving: a player who steps from the edge into the gate, or whose frame jumps
-- across the gap, is leaving all along, so the gate is checked again while the leaving lasts.
local GATE = { x = 54, z = 54, reach = 3.5 }

function battle.at_gate()
    local at = game.GetUnitCoord(0, true)
    return at ~= nil and (at.x - GATE.x) ^ 2 + (at.z - GATE.z) ^ 2 <= GATE.reach ^ 2
end

function battle.check_gate()
    if state.leaving and battle.at_gate() then
        finish(true)
    end
end

-- End: the controller stops first, then the scene is left for the title's.
function battle.leave()
    if state == nil then
        return
    end
    local on_end = state.on_end
    -- A battle left before the player came in lets its loading window go, so that the next switch can show it; one
    -- left before its result came drops the result.
    import("game/ui/loading").release()
    import("game/ui/result").cancel()
    ctrl.unlisten(battle.on_event)
    ctrl.unlisten(fx.on_event)
    fx.stop()
    voice.leave()
    state = nil
    net.leave()
    libostra.SendMessage(controller(), "Stop")
    if on_end then
        on_end()
    end
end

-- Every two metres the player walks is told on the output, for those who follow a battle from outside.
function battle.watch()
    if state == nil or state.walked == nil then
        return
    end
    battle.check_gate()
    local others = {}
    for id, kind in pairs(state.units) do
        if kind == "human" then
            others[#others + 1] = id
        end
    end
    report.watch(others)
    local at = game.GetUnitCoord(0, true)
    if at ~= nil then
        local dx, dz = at.x - state.walked.x, at.z - state.walked.z
        if dx * dx + dz * dz >= 4 then
            state.walked = at
            print(string.format("walked to %.1f, %.1f", at.x, at.z))
        end
    end
end

function battle.player_id()
    return state and state.player
end

return battle
