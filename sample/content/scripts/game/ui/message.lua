-- The game's message box, as the platform and the scripts ask for it: UI.MBox makes boxes, each with a title, a
-- content and an event handler, and shows one at a time; the others wait their turn. The platform asks whether a box
-- of a title and content is showing or waiting (is_active, is_queued) and closes the one showing (close). The
-- handler hears true when the player presses OK; a box that is closed tells it nothing.

local libostra = require("libostra")

local message = {}

local WINDOW = "WNDMessage"

local Box = {}
Box.__index = Box

local showing = nil
local waiting = {}
local window = nil

local function same(box, param)
    return box.params.title == (param and param.title) and box.params.content == (param and param.content)
end

local function fill()
    if window == nil or showing == nil then
        return
    end
    for path, key in pairs({ ["Panel/Title"] = "title", ["Panel/Content"] = "content" }) do
        local label = libostra.Find(window, path, "UILabel")
        if label ~= nil then
            label.text = tostring(showing.params[key] or "")
        end
    end
end

local function show_next()
    showing = table.remove(waiting, 1)
    if showing == nil then
        return
    end
    print(string.format("[box] %s: %s", tostring(showing.params.title or ""), tostring(showing.params.content or "")))
    load_asset(ASSET.template, "UI/" .. WINDOW, 2, function()
        if showing ~= nil and window == nil then
            ui.show("UI/" .. WINDOW, 90)
        end
    end)
end

local function hide()
    showing = nil
    if window ~= nil then
        ui.close(WINDOW)
    end
end

function Box:set_param(key, value)
    self.params[key] = value
end

function Box:set_event(handler)
    self.handler = handler
end

function Box:show()
    waiting[#waiting + 1] = self
    if showing == nil then
        show_next()
    end
end

UI = UI or {}
UI.MBox = {}

function UI.MBox.make()
    return setmetatable({ params = {} }, Box)
end

function UI.MBox.is_active(param)
    return showing ~= nil and same(showing, param)
end

function UI.MBox.is_queued(param)
    for _, box in ipairs(waiting) do
        if same(box, param) then
            return true
        end
    end
    return false
end

-- Closes the box showing when it has these parameters; the next one waiting shows.
function UI.MBox.close(param)
    if UI.MBox.is_active(param) then
        hide()
        show_next()
    end
end

-- A box with a title, a content and a handler, shown now or after those before it.
function UI.MBox.tell(title, content, handler)
    local box = UI.MBox.make()
    box:set_param("title", title)
    box:set_param("content", content)
    box:set_param("block", true)
    box:set_event(handler)
    box:show()
    return box
end

-- OK: the box goes and its handler hears the answer.
function message.answer()
    local box = showing
    hide()
    if box ~= nil and box.handler ~= nil then
        box.handler(true)
    end
    show_next()
end

-- While a box shows, Enter and Esc press its OK, and no other key reaches the game.
function message.on_key(key)
    if showing == nil then
        return false
    end
    if key == "Return" or key == "Escape" then
        message.answer()
    end
    return true
end

function message.on_open(obj)
    window = obj
    fill()
end

function message.on_close(obj)
    if window == obj then
        window = nil
    end
end

function message.on_event(obj, param)
    if param == "ok" then
        message.answer()
    end
end

return message
