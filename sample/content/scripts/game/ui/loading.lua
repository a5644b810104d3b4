-- The loading window: the client runs the switch on the window itself and moves its bar. The window closes itself
-- once the level is in, unless a battle holds it: a battle's window stays until the player stands in the village.

local loading = {}

local held = false

-- Keeps the window of the next switch open past its level's load, until loading.release.
function loading.hold()
    held = true
end

function loading.release()
    held = false
    ui.close("WNDLoading")
end

function loading.on_event(obj, param, sender, data)
    if param == "level_loaded" and not held then
        ui.close("WNDLoading")
    end
end

return loading
