-- The game's entry. The host runs this chunk first and then calls the functions of the table it returns:
-- awake, start (with the UI root), on_ui_click (with the clicked widget) and on_key (with the key's name).

local libostra = require("libostra")
local libasset = require("libasset")

-- Modules are kept in PKG under their chunk names, where the client's components look them up.
PKG = PKG or {}

function import(name)
    local module = PKG[name]
    if module == nil then
        module = require(name)
        PKG[name] = module
    end
    return module
end

-- The kinds of asset that the scripts ask for. A bundle may hold a template and a texture of the same name, so every
-- load names the kind it wants.
ASSET = {
    template = typeof(Native.OstraEngine.SceneObject),
    text = typeof(Native.OstraEngine.TextAsset),
}

-- Loads an asset of the given kind and hands it to fn, also when its bundle is open already.
function load_asset(kind, path, method, fn)
    libasset.LoadAsync(kind, path, method, function()
        fn(libasset.Load(kind, path, false))
    end)
end

-- What the game knows of where it runs. The host adds its folders and the asset mode at start.
ENV = {
    server = (os.getenv and os.getenv("TESSEL_SERVER")) or "",
}

-- What the client tells the scripts about levels and downloads.
SCENE = {}

function SCENE.on_level_loaded(name, first)
    local screens = import("game/screens")
    screens.on_level_loaded(name, first)
end

function SCENE.on_asset_downloaded(name, size)
    print(string.format("downloaded %s (%d bytes)", name, size))
end

-- The message table first: the battle controller reads its ids when it wakes, online or not.
import("network/msgdef")
import("network/net")
import("framework/settings")
import("framework/ui")
import("framework/tween")
import("game/ctrl")

local app = import("framework/app")
local screens = import("game/screens")

local main = {}

function main.awake()
    app.awake()
end

function main.start(ui_root)
    app.start(ui_root)
    -- The player's settings from the last run: the volumes at once, the language with the title, the name for battle.
    import("game/title").apply_settings()
    ENV.player_name = import("game/profile").hero_name()
    -- Remote bundles come from the server, into the persistent folder, before any of them is asked for.
    if ENV.server ~= "" then
        libasset.InitDownloader(ENV.server .. "/remote/", ENV.app_persistentdata_path .. "/Downloads/")
        import("sdk/publisher").start(ENV.server)
    end
    screens.open_title(ui_root)
end

function main.on_ui_click(widget)
    screens.on_ui_click(widget)
end

function main.on_key(key)
    screens.on_key(key)
end

return main
