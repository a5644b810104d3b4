-- The screens of the game and the way between them: title, then the battle, then the result, and back.

local libostra = require("libostra")
local libasset = require("libasset")

local battle = import("game/battle")
local camp = import("game/camp")
local lang = import("game/lang")
local explore = import("game/ui/explore")
local result = import("game/ui/result")

local screens = {}

local title = nil
local ui_root = nil

local function canvas()
    return libostra.Find(ui_root, "Canvas")
end

-- Behind the title: a corner of the village, made of the scenery and the figures, each at its place and turn; the
-- figures breathe and look about in their idle motions. Their bundles stay open for the run, as the battle scene is
-- made of the same scenery.
local title_set = {
    { "Models/Env/Ground", -32, 0, -20, 0 },
    { "Models/Env/House", 0.5, 0, 9, 180 },
    { "Models/Env/Wall", -5.5, 0, 6, 10 },
    { "Models/Env/Pine", -8, 0, 11, 0 },
    { "Models/Env/Pine2", 9, 0, 13, 40 },
    { "Models/Env/Pine", -11, 0, 3, 70 },
    { "Models/Env/Oak", 7, 0, 4, 0 },
    { "Models/Env/Reeds", 4.2, 0, 0.5, 0 },
    { "Models/Env/Bush", -3.5, 0, 2.5, 0 },
    { "Models/Env/Rock", 2.5, 0, 6, 30 },
    { "Models/Env/Crate", 1.6, 0, 1.2, 20 },
    { "Models/Env/Barrel", 2.4, 0, 1.8, 0 },
    { "Models/Env/Herb", -1.6, 0, -0.6, 0 },
    { "Units/Hero/HeroIdle", -0.8, 0, 0.6, 200 },
    { "Units/Dog/DogIdle", -2.2, 0, 0.2, 160 },
    { "Units/Raider/RaiderIdle", 4.5, 0, 7.5, 210 },
}

local function dress_set()
    local set = libostra.Find(nil, "Set")
    if set == nil then
        return
    end
    for _, piece in ipairs(title_set) do
        local path, x, y, z, yaw = piece[1], piece[2], piece[3], piece[4], piece[5]
        load_asset(ASSET.template, path, 2, function(model)
            -- A piece that comes after the title was left belongs to no set: that scene's set is gone.
            if model ~= nil and libostra.Find(nil, "Set") == set then
                local placed = libostra.NewChild(set, model)
                libostra.SetPos(placed, x, y, z)
                libostra.SetEuler(placed, 0, yaw, 0)
            end
        end)
    end
end

-- The title window on the set. Its pictures are in the atlas bundle, which must be open before the window shows them.
local function show_title(done)
    libasset.LoadAsync(nil, "Atlas/Common/", 2, function()
        load_asset(ASSET.template, "UI/WNDTitle", 2, function(template)
            if template == nil then
                print("the title screen could not be loaded")
                return
            end
            title = libostra.NewChild(canvas(), template, "WNDTitle")
            screens.show_server()
            if done then
                done()
            end
        end)
    end)
end

-- The window comes first and the set after it: the loads run in the order asked, and the window is what the player
-- waits for.
function screens.open_title(root)
    ui_root = root
    lang.init()
    show_title(function()
        libostra.Log(-1, "I", "the title is up")
        -- The sound emitters come from the same bundle as the window, which is open now.
        libostra.PlayAudio("BGM/Title")
        dress_set()
    end)
end

-- The title window made again, as after a change of language.
function screens.refresh_title()
    if title ~= nil then
        libostra.Destroy(title)
        title = nil
    end
    show_title()
end

-- The camp over the title's set, and back to the title window.
function screens.open_camp()
    if title == nil or camp.is_open() then
        return
    end
    libostra.Destroy(title)
    title = nil
    camp.open(function()
        show_title()
    end)
end

-- The title says which server the game talks to, or that it plays alone.
function screens.show_server()
    if title == nil then
        return
    end
    local text = ENV.server ~= "" and lang.text("title.server", ENV.server) or lang.text("title.offline")
    if import("network/net").lost then
        text = lang.text("title.lost")
    end
    local label = libostra.Find(title, "Server", "UILabel")
    if label ~= nil then
        label.text = text
    end
    print(text)
end

-- The battle: the loading window's bundle stays open for the run, then the battle takes over until its result.
function screens.enter()
    if title == nil or battle.is_running() then
        return
    end
    print("starting the battle")
    libostra.Destroy(title)
    title = nil
    libostra.StopAudio("BGM/Title")
    -- The loading window comes up as soon as its own bundle is in; the battle's bundles load under its bar.
    libasset.LoadAsync(nil, "UI/WNDLoading", 2, function()
        battle.start(screens.back_to_title)
    end)
end

-- After a battle, or when the connection is lost: the title's own scene, then the title window on it.
function screens.back_to_title()
    if battle.is_running() then
        battle.leave()
        return
    end
    libostra.LoadLevel("Scenes/Common/Title", nil, function()
        screens.open_title(ui_root)
    end)
end

function screens.on_ui_click(widget)
    if widget and widget.Name == "Start" then
        screens.enter()
    elseif widget and widget.Name == "Camp" then
        screens.open_camp()
    end
end

function screens.on_key(key)
    if import("game/ui/message").on_key(key) then
        return
    end
    if result.is_open() then
        if key == "Return" or key == "Escape" then
            result.back()
        end
    elseif battle.is_running() then
        explore.on_key(key)
    elseif camp.is_open() then
        camp.on_key(key)
    elseif key == "Return" then
        screens.enter()
    end
end

function screens.on_level_loaded(name, first)
end

return screens
