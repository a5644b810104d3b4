-- The game's texts in the player's language: the table "Launch/Localization" holds every text by key, a column per
-- language. Labels marked as localised show their key's text when they are made; scripts ask for texts here.

local libugui = require("libugui")
local profile = import("game/profile")

local lang = {}

local FALLBACK = "en"

-- Installs the table and picks the language: the one the player chose, in this run or before, else English.
function lang.init()
    if lang.current == nil then
        local chosen = profile.get().lang or FALLBACK
        lang.current = libugui.SetLocalize(chosen, FALLBACK, true) or FALLBACK
    end
    return lang.current
end

-- The key's text, formatted with the further arguments; the key itself when the table has no text for it.
function lang.text(key, ...)
    local text = libugui.GetLoc(key)
    if text == nil or text == "" then
        text = key
    end
    if select("#", ...) > 0 then
        text = string.format(text, ...)
    end
    return text
end

-- Switches to the next language of the table and returns its code. Labels made from now on show it.
function lang.next()
    local languages = libugui.GetSupportLanguages() or {}
    if #languages == 0 then
        return lang.current
    end
    local at = 0
    for i, language in ipairs(languages) do
        if language.lang == lang.current then
            at = i
        end
    end
    local chosen = languages[at % #languages + 1].lang
    lang.current = libugui.SetLocalize(chosen, FALLBACK) or lang.current
    profile.set("lang", lang.current)
    return lang.current
end

return lang
