-- The battle controller's table: the client loads skills, sub-skills, weapons, hurts, buffs and tools from here,
-- and tells the battle's events to handle(). The battle script listens through ctrl.listen.

local data = import("game/data")
local hurts = import("game/hurts")

local ctrl = {}

-- The stage the client launches: its size, its layout (Base.res), day and night lengths and fog.
ctrl.stage = { id = 1, w = 60, h = 60, Base = { res = 1, day = 600, night = 120, fow = true } }

-- The weapons in the player's slots, by slot id; the bag swaps them.
ctrl.slots = { [data.MAJOR_SLOT] = 1001, [data.MINOR_SLOT] = 1002 }

-- Wear per slot, kept here so that a reloaded slot keeps its ammunition.
ctrl.wear = {}

local listeners = {}

function ctrl.listen(handler)
    listeners[#listeners + 1] = handler
end

function ctrl.unlisten(handler)
    for i = #listeners, 1, -1 do
        if listeners[i] == handler then
            table.remove(listeners, i)
        end
    end
end

function ctrl.handle(event, ...)
    for i = 1, #listeners do
        listeners[i](event, ...)
    end
end

function ctrl.load_stage()
    return ctrl.stage
end

function ctrl.load_action(id)
    return data.actions[id]
end

function ctrl.load_subsk(id)
    return data.subs[id]
end

function ctrl.load_buff(id)
    return data.buffs[id]
end

function ctrl.load_hurt(id)
    return hurts[id]
end

-- What auto play seeks when no enemy is in reach, in this order: things to pick up, then crates to gather from.
function ctrl.load_alloper()
    return { { type = 1, level = 0 }, { type = 3, level = 0 } }
end

-- Every thing on the stage may be taken, but not again while the server is asked for it.
function ctrl.check_stakable(id)
    return import("game/items").stakable(id)
end

-- The tool for an offer: the hand in use (bag position 0), and the action of the offer's own number.
function ctrl.load_tool(type, level)
    if data.actions[type] == nil then
        return nil
    end
    return { pos = 0 }, { id = type }
end

-- A slot's weapon; an empty slot still gets a table, so that it drops the wear of its last weapon. A negative id
-- asks for the weapon whose dat is minus that id.
function ctrl.load_weapon(pos)
    local dat = pos < 0 and -pos or ctrl.slots[pos]
    local weapon = dat and data.weapons[dat]
    if weapon == nil then
        return { pos = pos, dat = 0, dura = 0, maxDura = 0 }
    end
    local wear = ctrl.wear[dat] or {}
    return {
        pos = pos, dat = weapon.dat, model = weapon.model, Skills = weapon.Skills, Passive = weapon.Passive,
        dura = wear.dura or weapon.dura, maxDura = weapon.maxDura,
        ammo = wear.ammo or weapon.ammo or 0, maxAmmo = weapon.maxAmmo or 0,
    }
end

-- What the client asks about a unit by id: the pet's master and its smelling alerts.
function ctrl.get_obj(id)
    if id > data.PET_ID then
        return { parent = id - data.PET_ID, Base = { smellWarnAlert = 6, smellErrorAlert = 3 } }
    end
    return { Base = { smellWarnAlert = 6, smellErrorAlert = 3 } }
end

function ctrl.update_item(item)
    ctrl.handle("ITEM_CHANGED", item)
end

function ctrl.sync_action(action, target)
end

function ctrl.open_package(action, target)
end

PKG["game/ctrl"] = ctrl

return ctrl
