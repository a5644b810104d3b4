-- Voice chat in battle: one room per stage, entered when a battle starts and left when it ends. The app id and key
-- come from the text "Launch/Voice", so that a build changes them without touching the scripts. Its "rooms" says
-- whether the platform has rooms to enter; a build whose platform has none sets it false and keeps voice messages.

local libvoice = require("libvoice")
local libtool = require("libtool")

local voice = {}

local SETTINGS = "Launch/Voice"

-- Whether rooms can be entered: the engine started and the platform has a service. Nil until the settings are read.
local started = nil

-- The settings are read and the engine started once, on the first battle: the SDK manager is up by then.
local function start(open_id, done)
    if started ~= nil then
        done(started)
        return
    end
    load_asset(ASSET.text, SETTINGS, nil, function(text)
        local config = text and libtool.JSONToTable(text.Text)
        if config == nil or config.app_id == nil or config.app_key == nil then
            print("voice: no settings in " .. SETTINGS .. ", voice chat is off")
            started = false
        else
            voice.room_type = config.room_type or 1
            started = libvoice.Init(config.app_id, config.app_key, open_id) == 0 and config.rooms ~= false
            if config.rooms == false then
                print("voice: this build has no voice rooms, no room is entered")
            end
        end
        done(started)
    end)
end

-- Enters the room of the stage; the result arrives in join_room.
function voice.enter(stage, open_id)
    start(open_id or "guest", function(ok)
        if not ok then
            return
        end
        voice.room = stage
        local result = libvoice.JoinRoom(stage, voice.room_type)
        if result ~= 0 then
            print(string.format("voice: could not ask for room %d (%d)", stage, result))
        end
    end)
end

function voice.leave()
    if voice.room ~= nil then
        voice.room = nil
        libvoice.QuitRoom()
    end
end

-- The voice manager's events, found through PKG["game/voice"], where import keeps this module.
function voice.join_room(result, detail, room)
    if result == 0 then
        print(string.format("voice: in room %s", tostring(room)))
    else
        print(string.format("voice: could not enter room %s (%d): %s", tostring(room), result, tostring(detail)))
    end
end

function voice.quit_room(result, detail, room)
    print(string.format("voice: left room %s (%d)", tostring(room), result))
end

return voice
