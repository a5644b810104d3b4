-- The screens and the way between them: the title, the battle, the result, and back to the title. Every window of
-- the game names this package, which tells them apart by name.

local libostra = require("libostra")
local battle = import("game/battle")

local screens = {}

local showing = nil
local won = false

local function set_text(window, path, text)
    local label = libostra.Find(window, path, "UILabel")
    if label ~= nil then
        label.text = text
    end
end

function screens.title()
    showing = "title"
    ui.show("UI/WNDTitle", 1)
    print("the title is up")
end

local function result(victory)
    won = victory
    showing = "result"
    ui.show("UI/WNDResult", 50)
end

function screens.on_key(key)
    if showing == "title" and key == "Return" then
        showing = "battle"
        battle.start(result)
    elseif showing == "battle" and key == "Escape" then
        battle.finish(false)
    elseif showing == "result" and key == "Return" then
        showing = nil
        battle.leave(screens.title)
    end
end

function screens.health(who, value, limit)
    local hud = PKG["framework/ui/window"].open["FRMExplore"]
    if hud ~= nil then
        set_text(hud, "Health", string.format("%s: %d / %d", who, value, limit))
    end
end

function screens.on_open(window)
    if window.Name == "WNDResult" then
        set_text(window, "Panel/Title", won and "Victory" or "Defeat")
    end
end

function screens.on_event(window, param)
    -- The loading window hears "level_loaded" once the level is in.
    if param == "level_loaded" then
        ui.close("WNDLoading")
    elseif param == "attack" then
        battle.attack()
    end
end

return screens
