/*
 * Runs Lua functions over time: once after a delay, repeatedly, or as a coroutine resumed after
 * each wait it yields. The entry points find a running host, take handles or registry references
 * to the Lua values, and pass them to an iterator started on that host. From then on the iterator
 * owns them and releases them in its finally block. Every iterator checks before each Lua call
 * that the host still runs and the Lua state is open, and restores the stack top afterwards.
 */
using System.Collections;
using OstraEngine;
using OstraEngine.Lua;
using Tessel;
using static OstraEngine.Lua.LuaNative;

public static partial class LibOstra
{
    const string Prefix = "LUA";

    /// <summary>The routine host that the argument names: its Lua window, else its first script component, else
    /// (when allowed) the UI manager.</summary>
    public static MonoBehavior? ToAsyncMono(IntPtr L, int index, bool allowFallback)
    {
        var obj = LuaIndexTo.ToSceneObject(L, index);
        if (obj != null)
        {
            // The window is tested first because StartOn starts routines on it differently, and a
            // general script search could return another component.
            if (obj.GetComponent<LuaComponent>() is { } window)
                return window;
            if (obj.GetComponent<MonoBehavior>() is { } script)
                return script;
        }
        return allowFallback ? UIManager.Instance : null;
    }

    /// <summary>
    /// False for a missing host as well as for an inactive or disabled one, so callers need no
    /// separate null test.
    /// </summary>
    static bool IsRunning(Behaviour? host) => host && host!.IsActiveAndEnabled;

    /// <summary>A script window ends its scripts' routines when it is disabled; other hosts end them at their next step.</summary>
    static Routine StartOn(MonoBehavior host, IEnumerator steps) =>
        host is LuaComponent window ? window.StartScriptRoutine(steps) : host.StartRoutine(steps);

    static int Invoke(IntPtr L)
    {
        var host = ToAsyncMono(L, 1, allowFallback: true);
        if (!IsRunning(host))
        {
            LogMgr.W("{0}{1} is nor Active or Enable for Invoke", Prefix, host);
            return 0;
        }
        // Checked before any handle is made, so this exit has nothing to release.
        if (lua_type(L, 3) != LUA_TFUNCTION)
        {
            LogMgr.W("{0}: function is nil for Invoke", host);
            return 0;
        }
        var delay = lua_isnumber(L, 2) != 0 ? (float)lua_tonumber(L, 2) : 0f;
        // The arguments leave the Lua stack when this call returns, so the function and parameter
        // are held in handles until LuaInvoke disposes them.
        var function = new LuaFunction(L, 3);
        var parameter = LuaIndexTo.ToParameter(L, 4);
        StartOn(host!, LuaInvoke(host!, function, delay, parameter));
        return 0;
    }

    /// <summary>Calls the function once with the parameter after the delay, while the host still runs. A Lua error
    /// is handed to the routine scheduler after the handle is released.</summary>
    public static IEnumerator LuaInvoke(Behaviour host, LuaFunction function, float delay, object? parameter)
    {
        Exception? failure = null;
        try
        {
            // Yields even without a delay, so the function does not run before the routine's first
            // wait.
            yield return delay > 0 ? Yields.Seconds(delay) : null;
            if (IsRunning(host) && function.Env.L != IntPtr.Zero)
            {
                var L = function.GetState();
                var top = lua_gettop(L);
                // The handler lands at top + 1, below the function and its parameter, and that
                // index is what lua_pcall is given.
                LuaExt.PushErrorFunc(L);
                function.push(L);
                LuaIndexPush.PushAnyObject(L, parameter);
                // The error is kept instead of thrown here, so the stack is restored and the
                // handles are released first.
                if (lua_pcall(L, 1, 0, top + 1) != LUA_OK)
                    failure = function.Env.ErrorToException(L, top);
                lua_settop(L, top);
            }
        }
        finally
        {
            function.Dispose();
            (parameter as IDisposable)?.Dispose();
        }
        if (failure != null)
            throw failure;
    }

    static int InvokeRepeating(IntPtr L)
    {
        var host = ToAsyncMono(L, 1, allowFallback: true);
        if (!IsRunning(host))
        {
            LogMgr.W("{0} is nor Active or Enable for InvokeRepeating", host);
            return 0;
        }
        if (lua_type(L, 4) != LUA_TFUNCTION)
        {
            LogMgr.W("{0}: function is nil for InvokeRepeating", host);
            return 0;
        }
        var delay = lua_isnumber(L, 2) != 0 ? (float)lua_tonumber(L, 2) : 0f;
        // Without a positive interval the function is called once per scheduler step.
        var interval = lua_isnumber(L, 3) != 0 ? (float)lua_tonumber(L, 3) : 0f;
        var function = new LuaFunction(L, 4);
        var parameter = LuaIndexTo.ToParameter(L, 5);
        StartOn(host!, LuaInvokeRepeating(host!, function, delay, interval, parameter));
        return 0;
    }

    /// <summary>Calls function(i, parameter) for i = 0, 1, 2 ... every interval until it returns true or the host
    /// stops running; a Lua error is logged and counts as false.</summary>
    public static IEnumerator LuaInvokeRepeating(Behaviour host, LuaFunction function, float delay, float interval, object? parameter)
    {
        try
        {
            yield return delay > 0 ? Yields.Seconds(delay) : null;
            var wait = interval > 0 ? Yields.Seconds(interval) : null;
            // With a delay of 1 and an interval of 0.5, i is 0, 1 and 2 at about 1, 1.5 and 2
            // seconds.
            for (var i = 0; IsRunning(host) && function.Env.L != IntPtr.Zero; i++)
            {
                var L = function.GetState();
                var top = lua_gettop(L);
                function.push(L);
                var handler = CallAPI.BeginPCall(L);
                lua_pushinteger(L, i);
                LuaIndexPush.PushAnyObject(L, parameter);
                // The result is read only after a successful call, since a failed one leaves no
                // answer to test.
                var done = CallAPI.ExecPCall(L, 2, 1, handler) && lua_toboolean(L, -1) != 0;
                lua_settop(L, top);
                if (done)
                    break;
                yield return wait;
            }
        }
        finally
        {
            function.Dispose();
            (parameter as IDisposable)?.Dispose();
        }
    }

    static int CancelInvoke(IntPtr L)
    {
        if (lua_type(L, 1) == LUA_TSTRING)
            return 0;
        // No fallback here: a missing host must not stop the UI manager's routines, which belong
        // to others. StopAllCoroutine keeps the same rule.
        var host = ToAsyncMono(L, 1, allowFallback: false);
        // Stops every routine on the host, coroutines included, and not just those started by
        // Invoke.
        if (IsRunning(host))
            host!.StopAllRoutines();
        return 0;
    }

    static int StopAllCoroutine(IntPtr L)
    {
        var host = ToAsyncMono(L, 1, allowFallback: false);
        if (IsRunning(host))
            host!.StopAllRoutines();
        return 0;
    }

    /// <summary>
    /// Creates a coroutine from argument 2 and runs it at once up to its first yield, with
    /// arguments 3 onward. Later resumes are left to LuaCoroutine, whose routine is returned to the
    /// script.
    /// </summary>
    static int StartCoroutine(IntPtr L)
    {
        var top = lua_gettop(L);
        var host = ToAsyncMono(L, 1, allowFallback: true);
        if (!IsRunning(host))
        {
            LogMgr.W("{0}{1} does not exist or is not active and enabled for StartCoroutine", Prefix, host);
            return 0;
        }
        // The arguments are copied for the first resume, so the stack needs room beyond what the
        // caller left.
        LuaEnv.EnsureStack(L, top + 4);
        LuaIndexPush.GetGlobal(L, "coroutine", "create");
        lua_pushvalue(L, 2);
        if (lua_pcall(L, 1, 1, 0) != LUA_OK)
        {
            LogMgr.E("coroutine.create FAIL! {0}", LuaExt.ToString(L, -1));
            lua_settop(L, top);
            return 0;
        }
        // Keeps the coroutine from being collected between steps. Until the routine takes over,
        // each early exit below has to release this reference.
        var coroutine = luaL_ref(L, LUA_REGISTRYINDEX);

        LuaIndexPush.GetGlobal(L, "coroutine", "resume");
        lua_rawgeti(L, LUA_REGISTRYINDEX, coroutine);
        for (var i = 3; i <= top; i++)
            lua_pushvalue(L, i);
        // With five arguments on the stack, three go to the function and the coroutine itself
        // makes four. The lower bound covers calls that passed fewer than two.
        if (lua_pcall(L, Math.Max(0, top - 2) + 1, 2, 0) != LUA_OK)
        {
            LogMgr.E("coroutine.resume FAIL! {0}", LuaExt.ToString(L, -1));
            luaL_unref(L, LUA_REGISTRYINDEX, coroutine);
            lua_settop(L, top);
            return 0;
        }
        // coroutine.resume reports a script error as false plus a message instead of raising it,
        // so a successful lua_pcall is not enough.
        var ok = lua_toboolean(L, -2) != 0;
        var value = ok ? LuaIndexTo.ToYieldValue(L, -1) : LuaIndexTo.ToLuaString(L, -1);
        lua_settop(L, top);
        if (!ok)
        {
            LogMgr.E("{0}", value);
            luaL_unref(L, LUA_REGISTRYINDEX, coroutine);
            return 0;
        }
        // The first run may itself have disabled or destroyed the host, so it is tested again.
        if (!IsRunning(host))
        {
            luaL_unref(L, LUA_REGISTRYINDEX, coroutine);
            return 0;
        }
        // The environment's own state is passed because L may belong to a coroutine that ends
        // before this routine does.
        var routine = StartOn(host!, LuaCoroutine(LuaEnv.From(L).L, host!, coroutine, value));
        LuaEnv.From(L).Translator.Push(L, routine);
        return 1;
    }

    /// <summary>Resumes a Lua coroutine once per wait it yields, until it is dead, fails or its host stops running.
    /// Its registry references are released however it ends.</summary>
    public static IEnumerator LuaCoroutine(IntPtr L, Behaviour host, int coroutine, object? first)
    {
        var env = LuaEnv.From(L);
        // A closed state ends the routine; the state is read again at every step for that reason.
        var status = LUA_NOREF;
        // Both start without a reference, so the finally block has defined values even if a lookup
        // below throws.
        var resume = LUA_NOREF;
        try
        {
            LuaIndexPush.GetGlobal(L, "coroutine", "status");
            status = luaL_ref(L, LUA_REGISTRYINDEX);
            LuaIndexPush.GetGlobal(L, "coroutine", "resume");
            resume = luaL_ref(L, LUA_REGISTRYINDEX);
            if (!IsRunning(host))
                yield break;
            // The first resume already happened in StartCoroutine, so its yielded wait comes
            // before any further one.
            yield return first;
            while (IsRunning(host) && env.L != IntPtr.Zero)
            {
                L = env.L;
                var top = lua_gettop(L);
                lua_rawgeti(L, LUA_REGISTRYINDEX, status);
                lua_rawgeti(L, LUA_REGISTRYINDEX, coroutine);
                // Resuming a finished coroutine would be reported as an error, so its status is
                // asked first. A failed status call also ends the routine.
                var dead = lua_pcall(L, 1, 1, 0) != LUA_OK || LuaExt.ToString(L, -1) == "dead";
                lua_settop(L, top);
                if (dead)
                    break;
                lua_rawgeti(L, LUA_REGISTRYINDEX, resume);
                lua_rawgeti(L, LUA_REGISTRYINDEX, coroutine);
                // Only the coroutine is passed, so a yield in the script returns no values.
                if (lua_pcall(L, 1, 2, 0) != LUA_OK)
                {
                    LogMgr.E("{0}", LuaExt.ToString(L, -1));
                    lua_settop(L, top);
                    break;
                }
                var ok = lua_toboolean(L, -2) != 0;
                var value = ok ? LuaIndexTo.ToYieldValue(L, -1) : LuaIndexTo.ToLuaString(L, -1);
                lua_settop(L, top);
                if (!ok)
                {
                    LogMgr.E("{0}", value);
                    break;
                }
                // The script may have stopped its own host during this step, in which case the new
                // wait is dropped.
                if (!IsRunning(host))
                    break;
                yield return value;
            }
        }
        finally
        {
            env.Unref(status);
            env.Unref(resume);
            env.Unref(coroutine);
        }
    }
}
