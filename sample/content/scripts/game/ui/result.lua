-- The result of a battle: won or lost, one line why (a key of the language table), and the way back to the title.

local libostra = require("libostra")
local libugui = require("libugui")
local lang = import("game/lang")

local result = {}

local pending = nil

-- A fall is seen before the window covers it: the window of a defeat in the fight comes this many seconds later.
local FALL_SECONDS = 2.5

local function open_window(info)
    if pending ~= info then
        return
    end
    ui.show("UI/WNDResult", 50)
    libostra.PlayAudio(info.won and "UI/Win" or "UI/Lose")
end

-- Shows the result; a battle left before the window came drops it with result.cancel.
function result.show(won, reason, delay)
    local detail = lang.text(reason)
    local info = { won = won, detail = detail }
    pending = info
    print(string.format("result: %s. %s", won and "victory" or "defeat", detail))
    if delay ~= nil and delay > 0 then
        libostra.Invoke(nil, delay, function()
            open_window(info)
        end)
    else
        open_window(info)
    end
end

result.FALL_SECONDS = FALL_SECONDS

function result.cancel()
    pending = nil
end

function result.on_open(obj)
    local info = pending or { won = false, detail = "" }
    local title = libostra.Find(obj, "Panel/Title", "UILabel")
    if title ~= nil then
        title.text = lang.text(info.won and "result.won" or "result.lost")
    end
    local detail = libostra.Find(obj, "Panel/Detail", "UILabel")
    if detail ~= nil then
        detail.text = info.detail
    end
    -- The panel pops up, and after a victory sparks drift about it while the window is up; they go with it.
    local panel = libostra.Find(obj, "Panel")
    libugui.DOFade(panel)
    if info.won then
        libostra.AddChild(panel, "FX/Battle/ResultSparkle")
    end
end

function result.back()
    ui.close("WNDResult")
    import("game/battle").leave()
end

function result.on_event(obj, param)
    if param == "back" then
        result.back()
    end
end

function result.is_open()
    return PKG["framework/ui/window"].open["WNDResult"] ~= nil
end

return result
