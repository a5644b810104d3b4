-- The game's entry: the host runs this chunk and calls the table it returns. It also sets up the globals that the
-- client looks for: PKG, ENV, SCENE, CVar, ui and the window table PKG["framework/ui/window"].

local libasset = require("libasset")

PKG = {}

-- Modules are kept in PKG under their chunk names, where the client's components find them.
function import(name)
    if PKG[name] == nil then
        PKG[name] = require(name)
    end
    return PKG[name]
end

ENV = {}
SCENE = {}

function SCENE.on_level_loaded(name, first)
end

-- The battle's constants: the bag's size (the weapon slots are the two after it) and the first id of generated units.
CVar = { PACKAGE_CAP_LIMIT = 20, UNIT_ID_FOR_PET = 100000, BATTLE = {} }

-- Windows: the client calls ui.show for the loading window; a window's template names its package, which gets the
-- window's opening, closing and widget events through this table.
ui = {}

function ui.show(path, depth)
    return Native.Tessel.UIManager.Instance:CreateWindow(path, depth or 1, 0)
end

function ui.close(name)
    local window = Native.Tessel.UGUI.UIWindow.FindByName(name)
    if window ~= nil then
        require("libostra").Recycle(window.SceneObject)
    end
end

local window = { open = {}, packages = {} }

local function forward(package, fn, ...)
    local script = package and import(package)
    if script and script[fn] then
        script[fn](...)
    end
end

function window.on_open(obj, package)
    window.open[obj.Name], window.packages[obj.Name] = obj, package
    forward(package, "on_open", obj)
end

function window.on_close(obj, package)
    window.open[obj.Name] = nil
    forward(package, "on_close", obj)
end

function window.on_event(name, param, sender, data)
    forward(window.packages[name], "on_event", window.open[name], param, sender, data)
end

PKG["framework/ui/window"] = window

-- The battle controller reads both tables when it wakes.
import("network/msgdef")
import("game/ctrl")

local screens = import("game/screens")

local main = {}

function main.awake()
end

function main.start(ui_root)
    -- Windows are made from open bundles only: the UI bundle stays open for the run.
    libasset.LoadAsync(nil, "UI/", 2, function()
        screens.title()
    end)
end

function main.on_ui_click(widget)
end

function main.on_key(key)
    screens.on_key(key)
end

return main
