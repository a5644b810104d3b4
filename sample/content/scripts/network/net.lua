-- The game's connections: the network manager hands itself over at start, HTTP answers and downloads come back here,
-- and the battle connection is the one named "battle".

local net = {}

NW = NW or {}

-- The battle connection, for the battle controller; none before the manager has started.
function NW.get_tcp()
    return net.tcp
end

function net.on_init(manager)
    net.manager = manager
    -- TODO: connect net.tcp to the battle port that ENV.server tells at /server, once scripts can build messages.
end

function net.on_http_res(url, tag, text, done, err)
    if not done then
        print("http " .. tostring(url) .. " failed: " .. tostring(err))
    end
end

function net.on_http_download(url, tag, path, done, err)
end

return net
