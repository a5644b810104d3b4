-- Name plates over the fighters: a name and a health bar that follow the unit's "HUD" point on screen. Each plate
-- is renamed after its unit, so that the health events find it again.

local libostra = require("libostra")
local libugui = require("libugui")
local game = require("libgame")

local plates = {}

-- Units that the fog or the reeds hide from us, by id: their plates stay clear, or they would give them away. A
-- plate made while its unit is hidden starts clear.
local hidden = {}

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
    libugui.SetAlpha(plate, hidden[id] and 0 or 1)
    plates.health(id)
end

-- How much of a unit is seen changed: 0 hides its plate, more shows it.
function plates.visible(id, alpha)
    hidden[id] = alpha ~= nil and alpha <= 0 or nil
    local plate = game.FindUnitHud(name_of(id))
    if plate ~= nil then
        libugui.SetAlpha(plate, hidden[id] and 0 or 1)
    end
end

function plates.reset()
    hidden = {}
end

function plates.remove(id)
    game.DelUnitHud(name_of(id))
end

return plates
