-- The loading window: its bar follows the switch, which the client runs on the window itself.

local libostra = require("libostra")

local loading = {}

local function follow(obj)
    local window = Native.WNDLoading.Instance
    local bar = libostra.Find(obj, "Bar/Fill", "RectTransform")
    if window ~= nil and bar ~= nil then
        bar.SizeDelta = Native.OstraEngine.Vector2(640 * window.barValue, 0)
    end
end

function loading.on_open(obj)
    libostra.InvokeRepeating(obj, 0, 0.05, function()
        follow(obj)
    end)
end

function loading.on_event(obj, param, sender, data)
    if param == "level_loaded" then
        ui.close("WNDLoading")
    end
end

return loading
