-- The result of a battle: won or lost, one line why (a key of the language table), and the way back to the title.

local libostra = require("libostra")
local libugui = require("libugui")
local lang = import("game/lang")

local result = {}

local pending = nil

function result.show(won, reason)
    local detail = lang.text(reason)
    pending = { won = won, detail = detail }
    print(string.format("result: %s. %s", won and "victory" or "defeat", detail))
    ui.show("UI/WNDResult", 50)
    libostra.PlayAudio(won and "UI/Win" or "UI/Lose")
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
    -- The panel pops up, and sparks drift about it while the window is up; they go with it.
    local panel = libostra.Find(obj, "Panel")
    libugui.DOFade(panel)
    libostra.AddChild(panel, "FX/Battle/ResultSparkle")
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
