-- The battle window: health and ammunition, the goal, the controls on screen and the line that names the keys.

local libostra = require("libostra")
local game = require("libgame")
local data = import("game/data")
local ctrl = import("game/ctrl")
local lang = import("game/lang")

local explore = {}

local wnd = nil
-- Unknown till the battle's units are in; the goal line stays empty until then.
local raiders_left = nil
local riding = false

local function label(path, text)
    if wnd == nil then
        return
    end
    local l = libostra.Find(wnd, path, "UILabel")
    if l ~= nil then
        l.text = text
    end
end

-- A bar's fill shrinks towards its left end: narrower by the share, and moved left by half of what it lost.
local function fill(path, share)
    local bar = wnd and libostra.Find(wnd, path, "RectTransform")
    if bar ~= nil then
        share = math.max(0, math.min(1, share))
        libostra.SetScale(bar.SceneObject, share, 1, 1)
        bar.AnchoredPosition = Native.OstraEngine.Vector2(-(1 - share) * 150, 0)
    end
end

local function weapon_line()
    local dat = ctrl.slots[data.MAJOR_SLOT]
    local weapon = data.weapons[dat]
    if weapon == nil then
        return lang.text("explore.bare_hands"), 0
    end
    local name = lang.text("weapon." .. dat)
    if (weapon.maxAmmo or 0) <= 0 then
        return name, 1
    end
    local ammo = (ctrl.wear[dat] and ctrl.wear[dat].ammo) or weapon.ammo
    return string.format("%s  %d / %d", name, ammo, weapon.maxAmmo), ammo / weapon.maxAmmo
end

function explore.refresh()
    if wnd == nil then
        return
    end
    local hp, limit = game.GetUnitHealth(0)
    if hp ~= nil and not import("game/battle").is_over() then
        label("Health/Text", string.format("%d / %d", hp, limit))
        fill("Health/Fill", limit > 0 and hp / limit or 0)
    end
    local line, share = weapon_line()
    label("Ammo/Text", line)
    fill("Ammo/Fill", share)
end

function explore.set_goal(count)
    raiders_left = count
    label("Goal", count and lang.text("explore.goal", count) or "")
end

-- A new battle: what the last one left counts for nothing.
function explore.reset()
    raiders_left = nil
end

function explore.set_items(count)
    label("Items", lang.text("explore.items", count))
end

function explore.notice(text)
    label("Notice", text)
end

function explore.on_open(obj)
    wnd = obj
    riding = false
    explore.ask_leave(false)
    explore.set_goal(raiders_left)
    explore.set_items(import("game/items").count())
    explore.notice("")
    libostra.InvokeRepeating(obj, 0, 0.2, explore.refresh)
end

function explore.on_close(obj)
    if wnd == obj then
        wnd = nil
    end
end

function explore.on_battle_event(event, a, b)
    -- The player's weapon as it wears: the ammunition it has left is kept with its slot's wear.
    if event == "DURA_CHANGED" and a == import("game/battle").player_id() and type(b) == "table" and b.dat then
        ctrl.wear[b.dat] = { ammo = b.ammo, dura = b.dura }
    end
    if event == "HEALTH_CHANGED" or event == "DURA_CHANGED" or event == "SWAP_WEAPON" then
        explore.refresh()
    elseif event == "LEAVING_STAGE" and a == false then
        explore.notice("")
    elseif event == "EXIT_AUTO" and wnd ~= nil then
        local toggle = libostra.Find(wnd, "tglAuto", "UIToggle")
        if toggle ~= nil then
            toggle.value = false
        end
    end
end

-- Attacks with the selected action of the weapon in hand, at the automatic target; the gun button swaps the gun
-- into the hand first.
local function attack()
    game.PlayerAttack(-1)
end

-- The two weapons trade slots, and the player takes up what its slots now hold.
local function swap_slots()
    ctrl.slots[data.MAJOR_SLOT], ctrl.slots[data.MINOR_SLOT] = ctrl.slots[data.MINOR_SLOT], ctrl.slots[data.MAJOR_SLOT]
    game.UpdateUnitData(0, { Weapons = { majorId = data.MAJOR_SLOT, minorId = data.MINOR_SLOT, switch = true } })
    explore.refresh()
end

-- While the player acts the client holds the switch back and hands it to NW.move_item once the action is over.
local function switch_weapon()
    if game.SwitchUnitMajor(0, data.MINOR_SLOT) then
        swap_slots()
    end
end

NW = NW or {}
function NW.move_item(major_pos, slot)
    swap_slots()
end

-- Where a flare lands when no target stands within its reach: on the ground this far ahead of the player.
local FLARE_REACH, FLARE_AHEAD = 8, 5

local function flare_point()
    local me, _, ahead = game.GetUnitCoord(0)
    if me == nil or ahead == nil then
        return nil
    end
    local aim = game.GetAutoTarget()
    local there = aim and game.GetUnitCoord(aim)
    if there ~= nil and (there.x - me.x) ^ 2 + (there.z - me.z) ^ 2 <= FLARE_REACH * FLARE_REACH then
        return nil
    end
    return Native.OstraEngine.Vector3(me.x + ahead.x * FLARE_AHEAD, 0, me.z + ahead.z * FLARE_AHEAD)
end

local handlers = {
    major_down = attack,
    minor_down = function()
        if data.weapons[ctrl.slots[data.MAJOR_SLOT]].type ~= 2 then
            switch_weapon()
        end
        attack()
    end,
    switch = switch_weapon,
    -- The gun's flare, at the automatic target within the flare's reach, else at the ground ahead: it sets reeds
    -- alight where it lands.
    flare = function()
        if data.weapons[ctrl.slots[data.MAJOR_SLOT]].type ~= 2 then
            switch_weapon()
        end
        game.PlayerAttack(data.FLARE, flare_point())
    end,
    reload = function()
        local dat = ctrl.slots[data.MAJOR_SLOT]
        local weapon = data.weapons[dat]
        if weapon and (weapon.maxAmmo or 0) > 0 then
            ctrl.wear[dat] = { ammo = weapon.maxAmmo, dura = weapon.maxDura }
            game.UpdateUnitData(0, { Ammo = { value = weapon.maxAmmo, limit = weapon.maxAmmo } })
            libostra.PlayAudio("SFX/Reload")
            explore.refresh()
        end
    end,
    sneak = function(_, sender)
        game.UnitSneak(0, sender and sender.value or false)
    end,
    pick = function()
        import("game/items").interact(import("game/battle").kind_of)
    end,
    -- Leave asks first; the question's own buttons give the battle up or go on with it.
    leave = function()
        explore.ask_leave(true)
    end,
    leave_yes = function()
        explore.ask_leave(false)
        import("game/battle").finish(false, "result.left")
    end,
    leave_no = function()
        explore.ask_leave(false)
    end,
    -- Automatic play: the player seeks and fights what is near until told otherwise.
    auto = function(_, sender)
        game.PlayerAuto(sender ~= nil and sender.value or false)
    end,
}

function explore.on_event(obj, param, sender, data_)
    local handler = handlers[param]
    if handler then
        handler(obj, sender, data_)
    end
end

local asking = false

-- Puts the question whether to give the battle up, or takes it away; a battle already decided asks nothing.
function explore.ask_leave(on)
    if on and (wnd == nil or import("game/battle").is_over()) then
        return
    end
    asking = on
    if wnd ~= nil then
        libostra.SetActive(wnd, on, 0, "Ask")
    end
end

function explore.is_asking()
    return asking
end

-- Boards the buggy when it stands within reach, or gets off it. The rider leaves the seat for the ground beside the
-- buggy, clear of its body.
local VEHICLE, REACH, BESIDE = 300, 5, 1.8

local function get_off()
    game.RideVehicle(VEHICLE, 0)
    riding = false
    local car, _, ahead = game.GetUnitCoord(VEHICLE, true)
    if car ~= nil and ahead ~= nil then
        game.SetUnitCoord(0, Native.OstraEngine.Vector3(car.x - ahead.z * BESIDE, 0, car.z + ahead.x * BESIDE))
    end
end

-- The battle is decided: the player and the buggy stop where they are, whatever key is still held.
function explore.halt()
    game.UnitStay(riding and VEHICLE or 0, true)
end

local function ride()
    if riding then
        get_off()
        return
    end
    local me, car = game.GetUnitCoord(0, true), game.GetUnitCoord(VEHICLE, true)
    if me and car and (me.x - car.x) ^ 2 + (me.z - car.z) ^ 2 <= REACH * REACH then
        game.RideVehicle(VEHICLE, 1)
        riding = true
    else
        explore.notice(lang.text("explore.ride_hint"))
    end
end

handlers.ride = ride
handlers.get_down = ride

-- Keys that the keyboard input of the battle does not press for us.
function explore.on_key(key)
    if asking then
        if key == "Return" then
            handlers.leave_yes()
        elseif key == "Escape" then
            handlers.leave_no()
        end
        return
    end
    if key == "F" then
        ride()
    elseif key == "E" then
        handlers.pick()
    elseif key == "B" then
        handlers.flare()
    elseif key == "Escape" then
        handlers.leave()
    elseif key == "P" and wnd ~= nil then
        local toggle = libostra.Find(wnd, "tglAuto", "UIToggle")
        if toggle ~= nil then
            toggle.value = not toggle.value
            handlers.auto(nil, toggle)
        end
    end
end

return explore
