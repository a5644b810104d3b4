-- Picking up and gathering. E acts on what the player stands by (the client's focus): a pickup is picked up, a crate
-- is broken open. What the player has taken is counted on the HUD. Offline the client removes what was taken; online
-- the server does, for every player at once.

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

local function explore()
    return import("game/ui/explore")
end

function items.reset()
    count = 0
    started = nil
end

function items.count()
    return count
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
        count = count + 1
        started = nil
        print(string.format("took item %d", count))
        explore().set_items(count)
        explore().notice("")
    elseif event == "ACTION_BREAK" and a == player then
        started = nil
    end
end

return items
