-- The screens of the game and the way between them: title, then the battle, then the result, and back.

local libostra = require("libostra")
local libasset = require("libasset")

local screens = {}

local title = nil
local ui_root = nil

local function canvas()
    return libostra.Find(ui_root, "Canvas")
end

-- The title's pictures are in the atlas bundle, which must be open before the window shows them.
function screens.open_title(root)
    ui_root = root
    libasset.LoadAsync(nil, "Atlas/Common/", nil, function()
        libasset.LoadAsync(nil, "UI/WNDTitle", nil, function(path, template)
            if template == nil then
                print("the title screen could not be loaded")
                return
            end
            title = libostra.NewChild(canvas(), template, "WNDTitle")
            screens.show_server()
        end)
    end)
end

-- The title says which server the game talks to, or that it plays alone.
function screens.show_server()
    if title == nil then
        return
    end
    local text = ENV.server ~= "" and ("Server: " .. ENV.server) or "No server: practice in local mode"
    -- TODO: show it in the label "Server" once libugui sets texts; until then the log says it.
    print(text)
end

function screens.enter()
    if title == nil then
        return
    end
    print("starting the battle")
    -- TODO: the loading screen and the battle scene, once the battle's views and controls are in.
end

function screens.back_to_title()
    if title then
        libostra.SetActive(title, true)
    end
end

function screens.on_ui_click(widget)
    if widget and widget.name == "Start" then
        screens.enter()
    end
end

function screens.on_key(key)
    if key == "Return" then
        screens.enter()
    end
end

function screens.on_level_loaded(name, first)
end

return screens
