-- The loading window: the client runs the switch on the window itself and moves its bar; the window closes itself
-- once the level is in.

local loading = {}

function loading.on_event(obj, param, sender, data)
    if param == "level_loaded" then
        ui.close("WNDLoading")
    end
end

return loading
