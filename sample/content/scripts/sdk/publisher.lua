-- The publisher's services for the game: the device's guest login, analytics and the store, all at the server the
-- game was given. The SDK manager starts with the build's configuration; this hands it the server's address.

local libqvsdk = require("libqvsdk")
local libnetwork = require("libnetwork")
local libtool = require("libtool")

local publisher = {}

-- Where the SDK reports what went wrong, by action name.
SDK_QV = SDK_QV or {}

function SDK_QV.sdk_error_code(code, msg, action)
    print(string.format("sdk: %s failed (%d): %s", tostring(action), code, tostring(msg)))
end

function publisher.start(server)
    local config = libqvsdk.GetGameSdkConfig() or {}
    libqvsdk.InitAccountModule(config.game_id, config.game_secret, server)
    libqvsdk.InitBIModule(config.bi_app_tag, config.bi_app_key, server .. "/bi/upload", 1)
    libqvsdk.InitPaymentModule(config.payment_appid, config.payment_callbackid, server)
    libqvsdk.Login(function(session, ztid)
        publisher.ztid = ztid
        publisher.session = session
        libnetwork.SetParam("ztid", ztid)
        print("signed in as " .. tostring(ztid))
        if publisher.on_signed_in then
            publisher.on_signed_in(ztid)
        end
    end)
end

-- The account's goods as the server keeps them: done gets the gems, or nil when they cannot be had.
function publisher.goods(done)
    if publisher.session == nil or ENV.server == "" then
        done(nil)
        return
    end
    import("network/net").http.goods = function(text, ok)
        local answer = ok and text and libtool.JSONToTable(text)
        local gems = type(answer) == "table" and answer.code == 0 and type(answer.data) == "table" and answer.data.gems
        done(math.tointeger(gems))
    end
    local body = libtool.TableToJSON({ sessionKey = publisher.session })
    libnetwork.HttpPost("goods", ENV.server .. "/api/?action=goods", body, { ["Content-Type"] = "application/json" })
end

return publisher
