-- Name plates over the fighters: a name and a health bar that follow the unit's "HUD" point on screen. Each plate
-- is renamed after its unit, so that the health events find it again.

local libostra = require("libostra")
local game = require("libgame")

local plates = {}

local TEMPLATE = "UI/UnitPlate"
local Color = Native.OstraEngine.Color
local FRIEND, FOE = Color(0.36, 0.8, 0.36, 1), Color(0.9, 0.3, 0.25, 1)

local function name_of(id)
    return "Plate" .. math.tointeger(id)
end

local function fill_of(plate)
    return libostra.Find(plate, "HpBack/HpFill", "Image")
end

-- Shows the unit's health on its plate.
function plates.health(id, value, limit)
    local plate = game.FindUnitHud(name_of(id))
    if plate == nil then
        return
    end
    if value == nil then
        value, limit = game.GetUnitHealth(id)
    end
    local bar = fill_of(plate)
    if bar ~= nil and value ~= nil and limit ~= nil and limit > 0 then
        bar.FillAmount = value / limit
    end
end

-- A plate for the unit whose view has just loaded; a revived unit's new view gets a fresh one.
function plates.add(id, text, foe)
    plates.remove(id)
    local plate = game.AddUnitHud(TEMPLATE)
    if plate == nil then
        return
    end
    plate.Name = name_of(id)
    game.SetUnitHud(id, plate)
    local label = libostra.Find(plate, "lbName", "UILabel")
    if label ~= nil then
        label.text = text
    end
    local bar = fill_of(plate)
    if bar ~= nil then
        bar.Color = foe and FOE or FRIEND
    end
    plates.health(id)
end

function plates.remove(id)
    game.DelUnitHud(name_of(id))
end

return plates
