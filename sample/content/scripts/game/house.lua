-- The house in the village: while the player stands inside it, its roof is taken away, so that the player and the
-- door opening can be seen from above; it comes back once the player is out.

local libostra = require("libostra")
local game = require("libgame")

local house = {}

local MODEL = "Models/Env/House"
-- Half the house's width along x and its depth along z, in metres, and the roof's node in the model.
local HALF_X, HALF_Z, ROOF = 3, 2.5, "House/Roof"

-- The house of the running battle: its object and its middle; one watch for the run looks after whichever it is.
local current = nil
local watching = false

local function watch()
    if current == nil or not libostra.IsObject(current.obj) then
        current = nil
        return
    end
    local me = game.GetUnitCoord(0)
    local inside = me ~= nil and math.abs(me.x - current.x) < HALF_X and math.abs(me.z - current.z) < HALF_Z
    if inside ~= current.open then
        current.open = inside
        libostra.SetActive(current.obj, not inside, 0, ROOF)
    end
end

-- Looks after a piece of scenery just placed at x, z, when it is the house.
function house.placed(path, obj, x, z)
    if path ~= MODEL then
        return
    end
    current = { obj = obj, x = x, z = z, open = false }
    if not watching then
        watching = true
        libostra.InvokeRepeating(nil, 0, 0.1, watch)
    end
end

-- Whether the roof of the battle's house shows; nil without a house.
function house.roof_shown()
    local roof = current and libostra.Find(current.obj, ROOF)
    if roof == nil then
        return nil
    end
    return libostra.IsActive(roof)
end

return house
