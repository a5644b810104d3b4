-- The application's life: what the platform tells the game (pause, focus, low memory, SDK messages), and the one
-- message box that those notices may need.

local libostra = require("libostra")
local libsystem = require("libsystem")

local app = {}

UI = UI or {}
DY_DATA = DY_DATA or { AlertCBF = {} }

-- A message box: for now a line in the log; the callback registered under the box's id answers it.
function UI.MBox(id, text)
    print("[box " .. tostring(id) .. "] " .. tostring(text))
    local answer = DY_DATA.AlertCBF[tostring(id)]
    if answer then
        answer(true)
    end
end

-- Box 1: the connection is lost; the game goes back to the title screen.
DY_DATA.AlertCBF["1"] = function()
    local screens = import("game/screens")
    screens.back_to_title()
end

function app.awake()
    libsystem.SetAppTitle("Reedwater")
end

function app.start(ui_root)
    app.ui_root = ui_root
end

function app.on_app_pause(paused)
    print("paused: " .. tostring(paused))
end

function app.on_app_focus(focused)
end

function app.on_mem_warning()
    libostra.GC()
end

function app.sdk_message(message)
    print("sdk: " .. tostring(message))
end

return app
