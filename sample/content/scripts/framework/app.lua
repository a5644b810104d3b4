-- The application's life: what the platform tells the game (pause, focus, low memory, SDK messages), and the
-- message boxes that those notices may need.

local libostra = require("libostra")
local libsystem = require("libsystem")

local app = {}

DY_DATA = DY_DATA or { AlertCBF = {} }

-- UI.MBox, the message box that the platform shows its notices in.
import("game/ui/message")

-- The answer to a box of the platform's: the player has read it, and the game goes on where it was.
DY_DATA.AlertCBF["1"] = function(ok)
    print("the player answered the box: " .. tostring(ok))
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
