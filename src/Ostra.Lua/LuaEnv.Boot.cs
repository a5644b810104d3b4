namespace OstraEngine.Lua;

public sealed partial class LuaEnv
{
    // Lua side of the protected operations: the error handler, and the metamethod-honouring operations that the
    // C interface would run unprotected.
    const string BootChunk = """
        local traceback, type, next, tostring, collect = debug.traceback, type, next, tostring, collectgarbage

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

        return handler, index, newindex, step, text, gc
        """;
}
