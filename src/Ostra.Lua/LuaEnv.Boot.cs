namespace OstraEngine.Lua;

public sealed partial class LuaEnv
{
    // Lua side of the error boundary and of the protected operations. A native function that fails calls
    // the raiser, which sets a return hook and hands back an empty box; the native function stores the error in
    // the box and returns; the hook ignores every return until the box holds the error, then restores the
    // previous hook and raises it from Lua, after the managed frame is gone. The hook fires at once for the
    // raiser's own return and marks the box as armed; where hooks do not run (inside a hook, a finaliser or the
    // handler of such an error) the box stays unarmed and the caller logs the failure instead.
    const string BootChunk = """
        local sethook, gethook, getinfo, error, type, next, tostring = debug.sethook, debug.gethook, debug.getinfo, error, type, next, tostring
        local traceback, collect = debug.traceback, collectgarbage

        local function raiser()
            local box = {}
            local hook, mask, count = gethook()
            local caller = getinfo(3, "Sl")
            if caller and caller.currentline and caller.currentline > 0 then
                box[4] = caller.short_src .. ":" .. caller.currentline .. ": "
            end
            box[5] = function() sethook(hook, mask, count) end
            sethook(function()
                if not box[2] then
                    box[3] = true
                    return
                end
                sethook(hook, mask, count)
                local e = box[1]
                if box[6] and box[4] and type(e) == "string" then
                    e = box[4] .. e
                end
                error(e, 0)
            end, "r")
            return box
        end

        local function handler(e)
            if type(e) == "string" then
                return traceback(e, 2)
            end
            return e
        end

        local function index(t, k) return t[k] end
        local function newindex(t, k, v) t[k] = v end
        local function step(t, k) return next(t, k) end
        local function text(v) return tostring(v) end
        local function gc(what, n) return collect(what, n) end

        collectgarbage = function(opt, ...)
            if opt == "restart" or opt == "generational" or opt == "incremental" then
                error("collectgarbage('" .. tostring(opt) .. "') is not available: the host steps the collector each frame", 2)
            end
            return collect(opt, ...)
        end

        return raiser, handler, index, newindex, step, text, gc
        """;
}
