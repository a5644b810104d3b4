-- The fades that templates name in a LuaTweener: TWEEN[name](root, reset, forward) starts a tween on the root and
-- answers it with its length in seconds. libugui.DOFade(obj) plays the fades of an object.

local TqTween = Native.Tessel.Tween.TqTween
local Vector3 = Native.OstraEngine.Vector3

TWEEN = TWEEN or {}

local POP = 0.25

-- Grows from a little smaller to full size, or shrinks back when played backwards.
function TWEEN.pop(root, reset, forward)
    local small, full = Vector3(0.85, 0.85, 1), Vector3(1, 1, 1)
    local from, to = small, full
    if not forward then
        from, to = full, small
    end
    return TqTween.TweenScaling(root.Transform, from, to, POP), POP
end

return TWEEN
