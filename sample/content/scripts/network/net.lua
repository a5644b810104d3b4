-- The game's connections: the network manager hands itself over at start, HTTP answers come back here, and the
-- battle connection is the one named "battle". With a server, the game asks it where the battle is, connects and
-- enters; without one, it plays in local mode.

local libnetwork = require("libnetwork")
local msgdef = import("network/msgdef")

local NetMsg = Native.clientlib.net.NetMsg

local net = {
    online = false,
    units = {},
}

NW = NW or {}

-- The battle connection, for the battle controller; none before the manager has started.
function NW.get_tcp()
    return net.tcp
end

local handlers = {}

local function read_place(msg)
    return { x = msg:readU32() / 1000, z = msg:readU32() / 1000, yaw = msg:readU32() }
end

-- Entering: own id, stage, server time (the battle clock starts from it), health, place, pet and camp. The units
-- already on the stage follow.
handlers[msgdef["GAME.SC.ENTER"]] = function(msg)
    net.units = {}
    net.own_id = msg:readU32()
    net.stage_id = msg:readU32()
    net.server_time = msg:readU64()
    net.hp = msg:readU32()
    net.max_hp = msg:readU32()
    net.spawn = read_place(msg)
    net.pet_id = msg:readU32()
    net.camp = msg:readU32()
    net.online = true
    require("libgame").SyncTimestamp(net.server_time)
    print(string.format("online: entered stage %d as unit %d", net.stage_id, net.own_id))
    local entered = net.on_entered
    net.on_entered = nil
    if entered then
        entered()
    end
end

-- Another unit on the stage: kind (1 player, 2 pet, 3 raider, 4 pickup, 5 crate), camp, name, health, place, owner
-- and weapon.
handlers[msgdef["GAME.SC.UNIT_JOIN"]] = function(msg)
    local id = msg:readU32()
    local unit = { kind = msg:readU32(), camp = msg:readU32(), name = msg:readString(), hp = msg:readU32(), max_hp = msg:readU32() }
    local at = read_place(msg)
    unit.x, unit.z, unit.yaw = at.x, at.z, at.yaw
    unit.owner = msg:readU32()
    unit.weapon = msg:readU32()
    net.units[id] = unit
    local battle = PKG["game/battle"]
    if battle and battle.is_running() then
        battle.unit_joined(id, unit)
    end
end

-- A unit or thing off the stage, and who took it when a player did: the taker's game counts the thing then.
handlers[msgdef["GAME.SC.UNIT_LEFT"]] = function(msg)
    local id = msg:readU32()
    local taker = msg:readU32()
    net.units[id] = nil
    local battle = PKG["game/battle"]
    if battle then
        if taker ~= 0 and (taker == net.own_id or taker == net.pet_id) then
            import("game/items").granted(id)
        end
        battle.unit_left(id)
    end
end

-- Whether a unit is hidden in the reeds, as the server decided: server time, id and 1 for hidden.
handlers[msgdef["GAME.SC.UNIT_STEALTH"]] = function(msg)
    local at = msg:readU64()
    local id = msg:readU32()
    local hidden = msg:readU32() == 1
    local battle = PKG["game/battle"]
    if battle and battle.is_running() then
        require("libgame").SetUnitStealth(id, hidden, at)
        print(string.format("unit %d %s", id, hidden and "hidden in the reeds" or "out of the reeds"))
    end
end

-- A reed bed set alight: server time, the reed object's id and the cell that caught fire. The bed burns from there.
handlers[msgdef["GAME.SC.REEDS_BURNT"]] = function(msg)
    msg:readU64()
    local id = msg:readU32()
    local at = read_place(msg)
    local battle = PKG["game/battle"]
    if battle and battle.is_running() and import("game/reeds").is_bed(id) then
        local game = require("libgame")
        game.SetUnitCoord(id, Native.OstraEngine.Vector3(at.x, 0, at.z))
        game.SyncUnitInfo(id, { status = 0 })
        print(string.format("reeds %d burn from %.1f, %.1f", id, at.x, at.z))
    end
end

local libostra = require("libostra")

-- A heartbeat every few seconds while connected; its echo gives the connection's latency. A server that has answered
-- none of the last few, nor sent anything else, is stalled: the connection is dropped, and it counts as lost.
local HEART_EVERY = 2
local HEARTS_UNANSWERED = 5
net.unanswered = 0

handlers[msgdef["COM.CS.KEEP_HEART"]] = function()
end

local function send_heart()
    if not (net.tcp and net.tcp.IsConnected) or net.lost then
        return
    end
    if net.unanswered >= HEARTS_UNANSWERED then
        print(string.format("online: the server has answered nothing for %d s", HEART_EVERY * net.unanswered))
        net.tcp:Disconnect()
        return
    end
    net.unanswered = net.unanswered + 1
    net.tcp:Send(NetMsg.createMsg(msgdef["COM.CS.KEEP_HEART"], 16))
end

-- Whether a battle can be played on the server: connected, and not lost since.
function net.connected()
    return net.tcp ~= nil and net.tcp.IsConnected and not net.lost
end

-- Each battle enters the stage afresh, with full health at a spawn place; done runs once the server has answered.
function net.enter(done)
    net.on_entered = done
    local enter = NetMsg.createMsg(msgdef["GAME.CS.ENTER"], 256)
    enter:writeString(ENV.player_name or "Guest")
    net.tcp:Send(enter)
end

-- The battle is decided for the player (it reached the gate, fell or gave up): the server takes its units out of the
-- fight, though they stay on the stage until it leaves.
function net.finish()
    if net.online and net.tcp.IsConnected then
        net.tcp:Send(NetMsg.createMsg(msgdef["GAME.CS.FINISH"], 16))
    end
end

-- Leaving a battle takes the player's units off the stage; the connection stays for the next battle.
function net.leave()
    if net.online then
        net.online = false
        net.units = {}
        if net.tcp.IsConnected then
            net.tcp:Send(NetMsg.createMsg(msgdef["GAME.CS.LEAVE"], 16))
        end
    end
end

local function on_connected(tcp)
    print("online: connected to the battle server")
    net.unanswered = 0
    if not net.beating then
        net.beating = true
        libostra.InvokeRepeating(nil, HEART_EVERY, HEART_EVERY, send_heart)
    end
end

-- A lost server ends the battle: the box tells the player, and its answer goes back to the title, which offers
-- practice in local mode from then on.
local function on_disconnected(tcp)
    if net.lost then
        return
    end
    net.lost = true
    net.units = {}
    -- A battle that waited for the server's answer starts in local mode.
    local waiting = net.on_entered
    net.on_entered = nil
    if net.online then
        net.online = false
        local lang = import("game/lang")
        UI.MBox.tell(lang.text("box.lost_title"), lang.text("box.lost"), function()
            import("game/screens").back_to_title()
        end)
    elseif waiting then
        waiting()
    else
        import("game/screens").show_server()
    end
end

local function on_message(tcp, msg, read)
    net.unanswered = 0
    local handler = handlers[msg.type]
    if handler then
        handler(msg)
    end
end

function net.on_init(manager)
    net.manager = manager
    net.tcp = manager:GetTcpHandler("battle")
    net.tcp.onConnected = on_connected
    net.tcp.onDisconnected = on_disconnected
    net.tcp.doRecieving = on_message
    if ENV.server ~= "" then
        libnetwork.HttpGet("server", ENV.server .. "/server")
    end
end

-- HTTP answers by the tag of their request; "server" is the net's own.
net.http = {}

-- The server's answer to "/server" names the battle's host and port.
function net.on_http_res(url, tag, text, done, err)
    local handler = net.http[tag]
    if handler then
        handler(text, done, err)
        return
    end
    if tag ~= "server" then
        return
    end
    local host = done and text:match('"host"%s*:%s*"([^"]+)"')
    local port = done and tonumber(text:match('"port"%s*:%s*(%d+)'))
    if host and port then
        net.tcp:Connect(host, port, 10)
    else
        print("no server at " .. tostring(url) .. ": practice in local mode")
    end
end

function net.on_http_download(url, current, total, done, err)
end

return net
