-- The camp's test shop: the store's products through the publisher's payment module, paid for at the sample
-- server. Without a server there is no store, and the shop says so.

local libostra = require("libostra")
local libugui = require("libugui")
local libqvsdk = require("libqvsdk")

local lang = import("game/lang")

local shop = {}

-- The products of the test store, in the order of the shop's rows; what each one gives is the server's to say. Their
-- names and descriptions are the game's own texts, in the player's language, not the store's.
local PRODUCTS = {
    { id = "reedwater.gems.small", text = "shop.gems_small" },
    { id = "reedwater.gems.large", text = "shop.gems_large" },
}
local GOOGLE_PLAY = 0

-- The gems are the account's, kept by the server: the shop shows what it last said.
shop.gems = shop.gems or 0
local window = nil
local known = nil

local function find(path, kind)
    return window ~= nil and libostra.Find(window, "Shop/" .. path, kind) or nil
end

local function status(text)
    local label = find("Status", "UILabel")
    if label ~= nil then
        label.text = text
    end
end

local function show_gems()
    local label = find("Gems", "UILabel")
    if label ~= nil then
        label.text = lang.text("camp.gems", shop.gems)
    end
end

-- Fills each row from the store's description of its product; a row without one cannot be bought.
local function show_products()
    for i, product in ipairs(PRODUCTS) do
        local row = "Product" .. i
        local info = known and known[product.id]
        local title = find(row .. "/Title", "UILabel")
        local desc = find(row .. "/Desc", "UILabel")
        local buy = find(row .. "/Buy/Label", "UILabel")
        if title ~= nil then
            title.text = lang.text(product.text)
        end
        if desc ~= nil then
            desc.text = lang.text(product.text .. "_desc")
        end
        if buy ~= nil then
            buy.text = info and (lang.text("camp.buy") .. "  " .. tostring(info.formattedPrice)) or lang.text("camp.buy")
        end
        local button = find(row .. "/Buy")
        if button ~= nil then
            libugui.SetInteractable(button, info ~= nil)
            libugui.SetAlpha(button, info ~= nil and 1 or 0.45)
        end
    end
end

local function fetch_gems()
    import("sdk/publisher").goods(function(gems)
        if gems == nil then
            return
        end
        shop.gems = gems
        if window ~= nil and libostra.IsObject(window) then
            show_gems()
        end
    end)
end

function shop.open(obj)
    window = obj
    show_gems()
    show_products()
    fetch_gems()
    if ENV.server == "" then
        status(lang.text("camp.shop_offline"))
        return
    end
    if known ~= nil then
        status("")
        return
    end
    status(lang.text("camp.shop_opening"))
    local ids = {}
    for _, product in ipairs(PRODUCTS) do
        ids[#ids + 1] = product.id
    end
    libqvsdk.InitAllIAPProducts(ids, function(code, message, products)
        if code ~= 0 then
            status(lang.text("camp.shop_closed", code))
            return
        end
        known = products or {}
        if window ~= nil and libostra.IsObject(window) then
            status("")
            show_products()
        end
    end)
end

function shop.close()
    window = nil
end

-- Pays for the product of the row that holds the pressed button.
function shop.buy(row)
    local index = tonumber(string.match(row or "", "^Product(%d+)$"))
    local product = index and PRODUCTS[index]
    if product == nil or known == nil or known[product.id] == nil then
        return
    end
    status(lang.text("camp.shop_opening"))
    libqvsdk.Pay(GOOGLE_PLAY, product.id, "camp", "", function(code, message, paid_id, payload)
        print(string.format("payment of %s: %d %s", product.id, code, tostring(message)))
        if code ~= 0 then
            status(lang.text("camp.pay_failed", code))
            return
        end
        fetch_gems()
        if window ~= nil and libostra.IsObject(window) then
            status(lang.text("camp.paid", lang.text(product.text)))
        end
    end)
end

return shop
