-- What the battle is made of: skills, weapons and units. Skill ids are those the sample server knows (11 blade,
-- 12 gun, 13 bite, 21 the raiders' slash); a sub-skill's id is its skill's times ten plus its number.

local Vector3 = Native.OstraEngine.Vector3

local data = {}

-- Slots of a human's bag: capacity, then the minor (capacity + 1) and major (capacity + 2) weapon slots.
data.CAP = 20
data.MINOR_SLOT = data.CAP + 1
data.MAJOR_SLOT = data.CAP + 2
data.PET_ID = 100000

data.CAMP_RAIDERS = 2

-- The client's battle constants: bag capacity, the first id of generated units, and battle tuning.
CVar = {
    PACKAGE_CAP_LIMIT = data.CAP,
    UNIT_ID_FOR_PET = data.PET_ID,
    BATTLE = { BurnGrassSkillID = 15, PetSmellingAlertFrequency = 1000, CastingDistanceProtection = 500 },
}

-- One enemy, the nearest, as every sample skill aims.
local nearest = { rangeType = 1, tarSet = 4, tarLimit = 1, tarFilter = 1, Params = { 0 } }

local function skill(id, name, range, acts, sfx, fx)
    return {
        id = id, name = name, tarSet = 4, tarType = 1, alertRange = math.ceil(range + 4), acts = acts,
        cast = 0, post = 12, cooldown = 6, maxRange = range, blockLevel = 0, sfxCed = sfx, fxCed = fx,
        SubIDs = { id * 10 + 1 }, Target = nearest,
    }
end

data.actions = {
    [1] = { id = 1, name = "pick", type = 1, tarSet = -1, cast = 15, maxRange = 1.5, sfxH = "event:/SFX/Pick" },
    [2] = { id = 2, name = "open", type = 2, tarSet = -1, cast = 15 },
    -- Gathering: a few strokes at a crate, whose one hit point the stroke takes.
    [3] = { id = 3, name = "gather", type = 0, tarSet = -1, cast = 20, damage = 1, maxRange = 1.5, sfxH = "event:/SFX/Hit" },
    [11] = skill(11, "slash", 2.6, { "swing" }, "event:/SFX/Swing", "Battle/BladeTrail"),
    [12] = skill(12, "shot", 12, { "shoot" }, "event:/SFX/Shot", "Battle/Muzzle"),
    [13] = skill(13, "bite", 1.8, { "bite" }, "event:/SFX/Bark"),
    [21] = skill(21, "raider slash", 2.2, { "swing" }, "event:/SFX/Swing"),
}

-- The gun's flare: a shot at the ground ahead, or at the nearest enemy, that sets the reeds within 2.5 m of where it
-- lands alight. The burning itself is reported as a success of the burn skill (CVar.BATTLE.BurnGrassSkillID), which
-- only a weapon holding that id among its passives can cause.
data.FLARE = 14
data.BURN = CVar.BATTLE.BurnGrassSkillID
data.actions[data.FLARE] = skill(data.FLARE, "flare", 8, { "attack" }, "event:/SFX/Shot", "Battle/Muzzle")
data.actions[data.FLARE].tarType = 2
data.actions[data.FLARE].Target = { rangeType = 2, tarSet = 4, tarLimit = 3, tarFilter = 1, Params = { 2500 } }

-- The blade takes on a raider as far off as the player sees by day, so that automatic play goes for one in view.
data.actions[11].alertRange = 12

-- A shot and a flare each take a round of the gun's ammunition; with none left the gun waits for a reload.
data.actions[12].cost = 1
data.actions[data.FLARE].cost = 1

-- A hit; the gun's lands heavily (sparks and a shake of the view) at the end of its bullet's flight.
local function hit(id, fx, missile)
    return { id = id, freq = 1, Target = nearest, sfxH = "event:/SFX/Hit", fxH = fx or "Battle/Hit", Missile = missile,
             Effs = { { id = 1, func = "damage", Params = { 0, 0 } } } }
end

local bullet = { speed = 16, fx = "Battle/Bullet" }

data.subs = { [111] = hit(111), [121] = hit(121, "Battle/HeavyHit", bullet), [131] = hit(131), [141] = hit(141, "Battle/HeavyHit"),
              [211] = hit(211) }

-- Buffs by id, as the server puts them on: a blade's cut bleeds for a while, its drops ending with the buff's timer.
data.buffs = { [1] = { id = 1, fx = "Battle/Bleed" } }

-- Weapons by configuration id ("dat"); the gun spends a round a shot, and its wear is only that.
data.weapons = {
    [1001] = { dat = 1001, name = "Blade", model = "Blade", type = 1, Skills = { 11 }, dura = 999, maxDura = 999 },
    [1002] = { dat = 1002, name = "Gun", model = "Gun", type = 2, Skills = { 12, data.FLARE }, Passive = { data.BURN },
               dura = 999, maxDura = 999, ammo = 12, maxAmmo = 12 },
    [2001] = { dat = 2001, name = "Raider blade", model = "Blade", type = 1, Skills = { 21 }, dura = 999, maxDura = 999 },
}

local function attrs(hp, move)
    return { Hp = hp, Move = move, Turn = 12, Sneak = move * 0.5, Fast = 1, dayAlert = 12, daySightRad = 14,
             daySightAngle = 360, nightAlert = 8, nightSightRad = 9, nightSightAngle = 360 }
end

-- Unit kinds: the class, the view template and model, the body, the attributes and the minimap's mark ("_c_" takes
-- the camp's flag).
data.units = {
    player = { class = "Player", prefab = "Player", dress = "Hero", hp = 100, move = 4.5, size = 0.8 },
    human = { class = "Human", prefab = "Raider", dress = "Hero", hp = 100, move = 4.5, size = 0.8, mark = "unit_c_",
              offensive = true },
    raider = { class = "Human", prefab = "Brute", model = "Raider", bodyMat = 1, hp = 80, move = 3.2, size = 0.8, mark = "unit_c_",
               offensive = true },
    pet = { class = "Pet", prefab = "Dog", model = "Dog", hp = 60, move = 5, size = 0.6, Skills = { 13 }, mark = "unit_c_" },
    vehicle = { class = "Vehicle", prefab = "Buggy", model = "Buggy", hp = 200, move = 8, size = 2, mark = "vehicle" },
    crate = { class = "LivingEntity", prefab = "Crate", model = "Crate", hp = 1, size = 1, opers = { { type = 3 } },
              mark = "crate" },
    pickup = { class = "Entity", prefab = "Pickup", model = "Pickup", size = 0.6, opers = { { type = 1 } }, mark = "pickup" },
}

-- A dressed figure: its skin and its three parts.
function data.dressed(figure)
    return {
        skin = figure,
        Dresses = { "Head/" .. figure .. "/" .. figure .. "_Head", "Body/" .. figure .. "/" .. figure .. "_Body",
                    "Legs/" .. figure .. "/" .. figure .. "_Legs" },
    }
end

-- The description of one unit for libgame.CreateObj.
function data.unit(kind, id, camp, x, z, yaw, extra)
    local unit = data.units[kind]
    extra = extra or {}
    local hp = extra.hp or unit.hp
    local init = {
        id = id, dat = extra.dat or id, camp = camp, coord = Vector3(x, 0, z), angle = yaw or 0,
        size = Vector3(unit.size, 2, unit.size), blockLevel = 0, disappear = 0,
        Attr = unit.move and attrs(hp, unit.move) or { Hp = hp }, Opers = unit.opers,
        BelongtoSelf = extra.mine,
        -- Those who fight back are the ones that auto play takes on.
        offensive = unit.offensive or false,
    }
    local limits = unit.move and attrs(unit.hp, unit.move) or { Hp = unit.hp }
    return {
        class = extra.class or unit.class,
        View = { prefab = unit.prefab, model = unit.dress and data.dressed(unit.dress) or unit.model, bodyMat = unit.bodyMat,
                 alwaysView = kind == "player", Fxes = unit.mark and { mapIco = "Marks/" .. unit.mark } or nil },
        Data = {
            Init = init, Attr = limits, Skills = unit.Skills,
            Weapons = (unit.class == "Player" or unit.class == "Human")
                and { majorId = data.MAJOR_SLOT, minorId = data.MINOR_SLOT } or nil,
        },
    }
end

return data
