namespace OstraEngine.Lua;

/// <summary>A function that Lua calls: it reads its arguments from the stack of <paramref name="L"/>, pushes its
/// results and returns their count. It reports failure by throwing; it never raises a Lua error itself.</summary>
/// <remarks><paramref name="L"/> is the calling thread, which may be a coroutine; <see cref="LuaEnv.From"/> finds the
/// environment of any thread.</remarks>
public delegate int LuaCFunction(IntPtr L);
