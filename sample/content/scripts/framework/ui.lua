-- Windows: the client asks the global "ui" to show, open and close them, and hands every window's opening, closing
-- and widget events to PKG["framework/ui/window"], which passes them on to the window's own script.

local libostra = require("libostra")

local UIManager = Native.Tessel.UIManager

ui = ui or {}

-- Buttons and toggles without a click sound of their own play this one.
Native.Tessel.UGUI.UIButton.defaultSfx = "event:/UI/Click"
Native.Tessel.UGUI.UIToggle.defaultSfx = "event:/UI/Click"

-- Each window's script, by package name; a script is a table of on_open, on_close and on_event, all optional.
local scripts = {}

local function script_of(package)
    if package == nil then
        return nil
    end
    local script = scripts[package]
    if script == nil then
        script = import(package)
        scripts[package] = script
    end
    return script
end

-- Makes the window now (its template's bundle must be open) at a depth above the base windows.
function ui.show(path, depth)
    local manager = UIManager.Instance
    if manager == nil then
        print("no UI manager to show " .. tostring(path))
        return nil
    end
    return manager:CreateWindow(path, math.max(depth or 1, 1), 0)
end

ui.open = ui.show

-- Returns the window of that name to the pool.
function ui.close(name)
    local window = Native.Tessel.UGUI.UIWindow.FindByName(name)
    if window ~= nil then
        libostra.Recycle(window.SceneObject)
    end
end

local window = {}

-- The open windows by name, for the scripts that update them, and the package of each.
window.open = {}
local packages = {}

function window.on_open(obj, package)
    window.open[obj.Name] = obj
    packages[obj.Name] = package
    local script = script_of(package)
    if script and script.on_open then
        script.on_open(obj)
    end
end

function window.on_close(obj, package)
    if window.open[obj.Name] == obj then
        window.open[obj.Name] = nil
    end
    local script = script_of(package)
    if script and script.on_close then
        script.on_close(obj)
    end
end

function window.on_event(name, param, sender, data)
    local obj = window.open[name]
    local script = obj and script_of(packages[name])
    if script and script.on_event then
        script.on_event(obj, param, sender, data)
    end
end

PKG["framework/ui/window"] = window

return window
