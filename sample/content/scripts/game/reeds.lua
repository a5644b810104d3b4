-- The skirmish's reed beds: one reed object for each group of the layout's beds, standing from the start. A unit
-- that sneaks into them is hidden; a burning hit sets them alight.

local game = require("libgame")
local Vector3 = Native.OstraEngine.Vector3

local reeds = {}

-- Group, object id and the bed's middle on the stage.
local BEDS = { { 1, 400, 19.5, 39.5 }, { 2, 401, 45.5, 25.5 } }

function reeds.create()
    for _, bed in ipairs(BEDS) do
        local group, id, x, z = bed[1], bed[2], bed[3], bed[4]
        game.CreateObj({
            class = "Reedbed",
            Data = { Init = { id = id, dat = 0, camp = 0, coord = Vector3(x, 0, z), status = 1 }, group = group },
        })
    end
end

-- Whether a point of the stage lies within a bed, which reaches about 3 m from its middle.
local REACH = 3

function reeds.near(x, z)
    for _, bed in ipairs(BEDS) do
        if (x - bed[3]) ^ 2 + (z - bed[4]) ^ 2 <= REACH * REACH then
            return true
        end
    end
    return false
end

-- Whether the id is one of the reed objects.
function reeds.is_bed(id)
    for _, bed in ipairs(BEDS) do
        if bed[2] == id then
            return true
        end
    end
    return false
end

return reeds
