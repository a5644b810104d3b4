using OstraEngine;
using OstraEngine.Lua;

namespace Tessel.Tests.Lua;

public class EventDataScriptTests
{
    // A window's script hears drags with the pointer's data; it reads where the pointer is and where it went down.
    [Fact]
    public void Scripts_read_the_pointer_data_of_a_widget_event()
    {
        using var s = new LuaScripts();
        var data = new PointerEventData(null) { Position = new Vector2(12, 34), PressPosition = new Vector2(5, 6) };
        LuaIndexPush.PushAnyObject(s.L, data);
        LuaEnv.SetGlobal(s.L, "d");

        Assert.Equal("(12.0, 34.0) (5.0, 6.0)", s.Run("return tostring(d.Position) .. ' ' .. tostring(d.PressPosition)"));
    }
}
