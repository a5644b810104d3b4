-- The camp's portrait: the photographer's studio stands far off the set, with a camera that sees only what is
-- staged on its own layer. Each look is photographed once; asking again for a look gives the same picture at once.

local libostra = require("libostra")
local game = require("libgame")
local profile = import("game/profile")

local portrait = {}

-- The dressed hero and the hair put on it; the face and hair names pick the textures "face/X/X" and "haircolor/X/X".
local HEAD = "Models/Hero/Hero"
local HAIR = "Models/Hero/HeroHair"
local GENDER = 1
portrait.faces = { "Fair", "Sun" }
portrait.hairs = { "Chestnut", "Raven", "Wheat", "Ember" }

-- Where the studio stands: out of sight of the set, which its camera does not see either (it sees only its layer).
local STUDIO = { 300, -50, 300 }

-- The look is kept with the player's settings.
local look = { skin = "Hero" }

local function choice(part, list)
    local index = profile.get()[part]
    return list[index] and index or 1
end
local studio = nil

-- The studio belongs to the scene it stands in, so it is made again after the title's scene is loaded anew.
function portrait.prepare(done)
    if studio ~= nil and libostra.IsObject(studio) then
        done()
        return
    end
    load_asset(ASSET.template, "UI/PhotoStudio", 2, function(template)
        if template ~= nil then
            studio = libostra.NewChild(nil, template, "PhotoStudio")
            libostra.SetPos(studio, STUDIO[1], STUDIO[2], STUDIO[3])
        end
        done()
    end)
end

local function current()
    return { skin = look.skin, face = portrait.faces[choice("face", portrait.faces)], hair = portrait.hairs[choice("hair", portrait.hairs)] }
end

-- Photographs the current look into the image widget.
function portrait.show(image)
    if image == nil then
        return
    end
    local now = current()
    print(string.format("portrait: %s face, %s hair", now.face, now.hair))
    game.Photograph(image, GENDER, HEAD, HAIR, now)
end

-- The next face or hair colour, round and round.
function portrait.next(part, image)
    local list = part == "face" and portrait.faces or portrait.hairs
    profile.set(part, choice(part, list) % #list + 1)
    portrait.show(image)
end

return portrait
