-- Picking up and gathering. E acts on what the player stands by (the client's focus): a pickup is picked up, a crate
-- is broken open. What the player has taken is counted on the HUD. Offline the client removes what was taken and it
-- counts when the action succeeds; online the server does, for every player at once, and a thing counts when the
-- server says this player took it. A thing asked for is not reached for again while the server's word is awaited.

local game = require("libgame")
local lang = import("game/lang")

local items = {}

-- The actions of the sample (see game/data): 1 picks up, 3 gathers.
items.PICK = 1
items.GATHER = 3

-- What E does with each kind of thing.
local ACTIONS = { pickup = items.PICK, crate = items.GATHER }
local PROMPTS = { pickup = "items.pick_prompt", crate = "items.crate_prompt" }

local count = 0
local started = nil
local asked = {}

local function explore()
    return import("game/ui/explore")
end

function items.reset()
    count = 0
    started = nil
    asked = {}
end

local function counted()
    count = count + 1
    print(string.format("took item %d", count))
    explore().set_items(count)
    explore().notice("")
end

-- The server gave the player the thing.
function items.granted(id)
    asked[id] = nil
    counted()
end

-- Whether the thing may still be reached for: not while its taking awaits the server.
function items.stakable(id)
    return not asked[id]
end

function items.count()
    return count
end

-- A herb heals; online the server does it and tells every game.
items.HERB_HEAL = 35

local function heal(player)
    local hp, limit = game.GetUnitHealth(0)
    if hp ~= nil and hp > 0 and hp < limit then
        game.SetUnitHealth(player, math.min(limit, hp + items.HERB_HEAL), limit)
    end
end

-- E, or the on-screen button: acts on the focus, when it is a thing that can be taken.
function items.interact(kind_of)
    local id = game.GetFocusUnit()
    local action = id and ACTIONS[kind_of(id)]
    if action == nil then
        explore().notice(lang.text("items.nothing"))
        return
    end
    if game.PlayerInteract(0, action, id) == 4 then
        explore().notice(lang.text("items.unreachable"))
    end
end

-- The battle's events that concern taking things: which thing the player reached for, and that it was taken.
function items.on_battle_event(event, a, b, c, d, kind_of, player)
    if event == "FOCUS_CHANGED" and a == player then
        local prompt = PROMPTS[kind_of(b)]
        explore().notice(prompt and lang.text(prompt) or "")
    elseif event == "ACTION_START" and a == player and (b == items.PICK or b == items.GATHER) then
        started = { action = b, target = d }
    elseif event == "ACTION_SUCCESS" and a == player and started and c == started.action then
        local target = started.target
        started = nil
        if import("network/net").online then
            if target ~= nil then
                asked[target] = true
            end
        else
            counted()
            if c == items.PICK then
                heal(player)
            end
        end
    elseif event == "ACTION_BREAK" and a == player then
        started = nil
    end
end

return items
