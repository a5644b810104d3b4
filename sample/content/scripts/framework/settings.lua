-- The graphics settings: the defaults that the remote tuning service starts from, and what it sends back.

local settings = {}

-- The defaults, as the tuning service reads them: a JSON document.
def_graphic_settings = [[{ "quality": 2, "shadows": true, "fps": 30, "resHeight": 720 }]]

-- The tuning service's answer: the document, whether it is the baseline, and the player's segment.
function apply_graphic_settings(json, is_baseline, segment)
    settings.json = json
    settings.baseline = is_baseline
    settings.segment = segment
end

return settings
