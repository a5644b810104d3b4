-- The title window's own controls: the language, the volume of music and sounds, and who is signed in. Starting
-- the game and going to the camp are the screens' business (game/screens).

local libostra = require("libostra")

local lang = import("game/lang")
local profile = import("game/profile")

local title = {}

-- The sliders set the sound buses; the values are kept with the player's settings, so the title shows them again
-- when it returns and the next run starts with them.
local BUSES = { music = { "BGM" }, sounds = { "SFX", "UI" } }

local function apply_volume(which, value)
    for _, bus in ipairs(BUSES[which]) do
        libostra.SetAudioVolume(bus, value)
    end
end

local function set_volume(which, value)
    apply_volume(which, value)
    profile.set(which, value)
end

-- The kept volumes, on the buses from the start.
function title.apply_settings()
    local settings = profile.get()
    apply_volume("music", settings.music)
    apply_volume("sounds", settings.sounds)
end

local function show_account(obj)
    local label = libostra.Find(obj, "Account", "UILabel")
    if label == nil then
        return
    end
    local publisher = PKG["sdk/publisher"]
    if ENV.server == "" or publisher == nil then
        label.text = ""
    elseif publisher.ztid ~= nil then
        label.text = lang.text("title.signed_in", tostring(publisher.ztid))
    else
        label.text = lang.text("title.signing_in")
    end
end

function title.on_open(obj)
    title.obj = obj
    local settings = profile.get()
    for _, which in ipairs({ "music", "sounds" }) do
        local value = settings[which]
        local slider = libostra.Find(obj, "Options/" .. (which == "music" and "Music" or "Sounds"), "UISlider")
        if slider ~= nil then
            slider:SetValueWithoutNotify(value)
        end
    end
    show_account(obj)
    local publisher = PKG["sdk/publisher"]
    if publisher ~= nil then
        publisher.on_signed_in = function()
            if title.obj ~= nil and libostra.IsObject(title.obj) then
                show_account(title.obj)
            end
        end
    end
end

local handlers = {
    language = function()
        local code = lang.next()
        print("language: " .. tostring(code))
        -- The labels take their texts when they are made, so the title is made again in the new language.
        import("game/screens").refresh_title()
    end,
    music = function(_, value)
        set_volume("music", value)
    end,
    sounds = function(_, value)
        set_volume("sounds", value)
    end,
}

function title.on_event(obj, param, sender, data)
    local handler = handlers[param]
    if handler then
        handler(sender, data)
    end
end

return title
