-- The player's settings, kept on this machine from run to run: the volume of music and sounds, the language, the
-- hero's name, look and gear. They live in one file of the persistent folder, replaced whole on each change.

local libcsharpio = require("libcsharpio")
local libtool = require("libtool")

local profile = {}

local FILE = "reedwater-profile.json"

local function defaults()
    return { music = 1, sounds = 1, lang = nil, name = "", face = 1, hair = 1, gear = {} }
end

local saved = nil

local function path()
    return (ENV.app_persistentdata_path or ".") .. "/" .. FILE
end

-- A number within [low, high], or the fallback for anything else a damaged file may hold.
local function within(value, low, high, fallback)
    if type(value) ~= "number" or value ~= value or value < low or value > high then
        return fallback
    end
    return value
end

-- Reads the file once; what is missing or damaged takes its default.
function profile.get()
    if saved ~= nil then
        return saved
    end
    saved = defaults()
    local text = libcsharpio.ReadAllText(path())
    local kept = text and text ~= "" and libtool.JSONToTable(text)
    if type(kept) == "table" then
        saved.music = within(kept.music, 0, 1, saved.music)
        saved.sounds = within(kept.sounds, 0, 1, saved.sounds)
        saved.lang = type(kept.lang) == "string" and kept.lang or nil
        saved.name = type(kept.name) == "string" and kept.name or ""
        saved.face = math.tointeger(within(kept.face, 1, 99, 1)) or 1
        saved.hair = math.tointeger(within(kept.hair, 1, 99, 1)) or 1
        if type(kept.gear) == "table" then
            for slot = 1, 3 do
                local index = within(kept.gear[tostring(slot)], 1, 10000, nil)
                saved.gear[tostring(slot)] = index and math.tointeger(index)
            end
        end
    end
    return saved
end

-- Sets one setting and keeps the whole profile.
function profile.set(key, value)
    profile.get()[key] = value
    profile.save()
end

function profile.save()
    local text = libtool.TableToJSON(profile.get(), true)
    local temporary = string.format("%s.%d.tmp", path(), math.random(1, 1000000000))
    if text and libcsharpio.WriteAllText(temporary, text) then
        libcsharpio.MoveFile(temporary, path(), true)
    end
end

-- The name the hero goes by in battle: the one given in the camp, or none.
function profile.hero_name()
    local name = profile.get().name
    return name ~= "" and name or nil
end

return profile
