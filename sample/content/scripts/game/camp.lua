-- The camp, reached from the title: the things the battle has no use for. A long bag of things that are dragged onto
-- the gear slots, the hero's name, the portrait of the hero's look, and the test shop.

local libostra = require("libostra")
local libasset = require("libasset")
local libugui = require("libugui")

local lang = import("game/lang")
local battle = import("game/battle")
local portrait = import("game/camp_portrait")
local shop = import("game/camp_shop")
local profile = import("game/profile")

local camp = {}

local WINDOW = "WNDCamp"

-- The bag: many things of a few kinds, some not yet unlocked (drawn grey, and they cannot be dragged).
local KINDS = { "blade", "rifle", "ammo", "health", "herb", "crate", "pet", "vehicle", "coin" }
local bag = {}
for i = 1, 120 do
    local kind = KINDS[(i * 7) % #KINDS + 1]
    bag[i] = { kind = kind, count = (i * 13) % 9 + 1, locked = i % 11 == 0 }
end

-- The gear slots hold things of the bag, kept with the player's settings by their place in the bag.
local function gear_of(slot)
    return bag[profile.get().gear[tostring(slot)] or 0]
end

local window = nil
local on_back = nil
local shown = {}
local dragging = nil

local function find(path, kind)
    return window ~= nil and libostra.Find(window, path, kind) or nil
end

local function notice(text)
    local label = find("Notice", "UILabel")
    if label ~= nil then
        label.text = text
    end
end

local function icon_of(kind)
    return "Atlas/Icons/" .. kind
end

-- The pictures of the bag and the portrait's models need their bundles open; the view materials that the portrait
-- uses come with the battle controller, which is made once for the run.
function camp.open(back)
    on_back = back
    libasset.LoadAsync(nil, "Atlas/Icons/", 2, function()
        battle.prepare(function()
            battle.controller()
            portrait.prepare(function()
                ui.show("UI/" .. WINDOW, 2)
            end)
        end)
    end)
end

function camp.is_open()
    return on_back ~= nil
end

function camp.close()
    local back = on_back
    on_back = nil
    dragging = nil
    ui.close(WINDOW)
    print("back to the title from the camp")
    if back then
        back()
    end
end

local function show_gear()
    for slot = 1, 3 do
        local thing = gear_of(slot)
        local icon = find("Gear/Slot" .. slot .. "/Icon", "RawImage")
        if icon ~= nil then
            if thing then
                libugui.SetTexture(icon, icon_of(thing.kind))
            end
            libugui.SetAlpha(icon, thing and 1 or 0)
        end
        local label = find("Gear/Slot" .. slot .. "/Label", "UILabel")
        if label ~= nil then
            label.text = thing and lang.text("item." .. thing.kind) or ""
        end
    end
end

function camp.on_open(obj)
    window = obj
    shown = {}
    local count = find("Bag/Count", "UILabel")
    if count ~= nil then
        count.text = lang.text("camp.bag_count", #bag)
    end
    -- The grid's view has its size now; the count is set with force so that its pool fits the view.
    libugui.SetLoopCap(find("Bag/Scroll/Grid", "UILoopGrid"), #bag, true)
    local field = find("Profile/NameField", "UIInput")
    if field ~= nil then
        field:SetTextWithoutNotify(profile.get().name)
    end
    show_gear()
    portrait.show(find("Profile/Frame/Portrait", "Image"))
    shop.open(obj)
    notice("")
    print("the camp is open")
end

function camp.on_close(obj)
    window = nil
    shop.close()
end

-- One row of the bag, reused as the list scrolls: it shows the thing at that index.
local function show_item(item, index)
    local thing = bag[index + 1]
    shown[item.Name] = index + 1
    local icon = libostra.Find(item, "Icon", "RawImage")
    if icon ~= nil then
        libugui.SetTexture(icon, icon_of(thing.kind))
    end
    local grey = libostra.Find(item, "Icon", "Grayscale")
    if grey ~= nil then
        grey.Enabled = thing.locked
    end
    local name = libostra.Find(item, "Name", "UILabel")
    if name ~= nil then
        name.text = string.format("%d. %s", index + 1, lang.text("item." .. thing.kind))
    end
    local count = libostra.Find(item, "Count", "UILabel")
    if count ~= nil then
        count.text = "x" .. thing.count
    end
    local lock = libostra.Find(item, "Lock")
    if lock ~= nil then
        libostra.SetActive(lock, thing.locked)
    end
end

-- The dragged thing's picture follows the pointer, in the window's own units.
local function move_ghost(data)
    local ghost = find("Ghost")
    if ghost == nil or data == nil then
        return
    end
    local at = libugui.ScreenPoint2Local(data.Position, window.Transform)
    if at ~= nil then
        libugui.SetAnchoredPos(ghost, at.x, at.y)
    end
end

local handlers = {
    item = function(sender, index)
        show_item(sender.SceneObject, index)
    end,
    drag_begin = function(sender, data)
        local thing = bag[shown[sender.SceneObject.Name] or 0]
        if thing == nil or thing.locked then
            if thing then
                notice(lang.text("camp.locked"))
            end
            return
        end
        dragging = thing
        local ghost = find("Ghost")
        libugui.SetTexture(find("Ghost", "RawImage"), icon_of(thing.kind))
        libostra.SetActive(ghost, true)
        move_ghost(data)
    end,
    drag = function(_, data)
        if dragging then
            move_ghost(data)
        end
    end,
    drag_end = function()
        dragging = nil
        local ghost = find("Ghost")
        if ghost ~= nil then
            libostra.SetActive(ghost, false)
        end
    end,
    drop = function(sender)
        if dragging == nil then
            return
        end
        local slot = tonumber(string.match(sender.SceneObject.Name, "^Slot(%d)$"))
        if slot ~= nil then
            for index, thing in ipairs(bag) do
                if thing == dragging then
                    profile.get().gear[tostring(slot)] = index
                end
            end
            profile.save()
            print(string.format("gear slot %d: %s", slot, dragging.kind))
            show_gear()
            libostra.PlayAudio("UI/Click")
            notice(lang.text("camp.ready", lang.text("item." .. dragging.kind)))
        end
    end,
    name = function(_, text)
        profile.set("name", text or "")
        ENV.player_name = profile.hero_name()
    end,
    face = function()
        portrait.next("face", find("Profile/Frame/Portrait", "Image"))
    end,
    hair = function()
        portrait.next("hair", find("Profile/Frame/Portrait", "Image"))
    end,
    buy = function(sender)
        shop.buy(sender.Transform.Parent.SceneObject.Name)
    end,
    back = function()
        camp.close()
    end,
}

function camp.on_event(obj, param, sender, data)
    local handler = handlers[param]
    if handler then
        handler(sender, data)
    end
end

function camp.on_key(key)
    if key == "Escape" then
        camp.close()
    end
end

return camp
