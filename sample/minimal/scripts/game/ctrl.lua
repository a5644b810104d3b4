-- The battle controller's table: the client reads the stage and its loaders from here and tells every battle event
-- to handle().

local ctrl = {}

-- The weapon slots follow the bag: its size (CVar.PACKAGE_CAP_LIMIT) plus one is the minor slot, plus two the major.
ctrl.MINOR, ctrl.MAJOR = CVar.PACKAGE_CAP_LIMIT + 1, CVar.PACKAGE_CAP_LIMIT + 2

-- A small square field without fog; the layout of template 1 is the scene's StageEdit.
local stage = { id = 1, w = 16, h = 16, Base = { res = 1, day = 600, night = 120, fow = false } }

-- One skill, a sword's cut at the nearest enemy within 2.5 m, and its hit. Times are in logic frames (30 a second).
local nearest = { rangeType = 1, tarSet = 4, tarLimit = 1, tarFilter = 1, Params = { 0 } }
local actions = {
    [11] = { id = 11, name = "cut", tarSet = 4, tarType = 1, alertRange = 6, acts = { "cut" }, cast = 0, post = 12,
             cooldown = 6, maxRange = 2.5, blockLevel = 0, SubIDs = { 111 }, Target = nearest },
}
local subs = {
    [111] = { id = 111, freq = 1, Target = nearest, Effs = { { id = 1, func = "damage", Params = { 0, 0 } } } },
}

-- Whoever listens to the battle's events (the battle script sets it).
ctrl.on_event = nil

function ctrl.handle(event, ...)
    if ctrl.on_event then
        ctrl.on_event(event, ...)
    end
end

function ctrl.load_stage()
    return stage
end

function ctrl.load_action(id)
    return actions[id]
end

function ctrl.load_subsk(id)
    return subs[id]
end

-- The sword is in the major slot; every other slot is empty.
function ctrl.load_weapon(pos)
    if pos == ctrl.MAJOR then
        return { pos = pos, dat = 1001, Skills = { 11 }, dura = 999, maxDura = 999, ammo = 0, maxAmmo = 0 }
    end
    return { pos = pos, dat = 0, dura = 0, maxDura = 0 }
end

PKG["game/ctrl"] = ctrl

return ctrl
