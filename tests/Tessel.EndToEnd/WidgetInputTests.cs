/*
 * Drives the packed game in its own window on a private X display and checks that mouse and
 * keyboard input ends up in a Lua event handler. PackedContent writes a tiny UI and its scripts
 * into the scratch folder and packs them; the test starts the game on the result, sends a drag, a
 * wheel turn, a click and typed text, and after each gesture waits for the line the handler
 * prints. The widget positions in the JSON, the pixel coordinates in the test and the words
 * printed by the Lua script depend on one another, so they must be changed together.
 */
namespace Tessel.EndToEnd;

/// <summary>A real drag, wheel turn and typed text on the widgets of a window reach the window's Lua handler.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WidgetInputTests(VirtualDisplay display) : IDisposable
{
    /// <summary>
    /// Holds both the content sources and the game's working folder. The test framework makes a new
    /// instance for each test, so a run starts with an empty folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tessel-widgets-").FullName;

    // A UI root with one camera canvas at the reference size, and a window of a pad (drag and wheel bindings) on the left
    // and an input field (a value binding) on the right, whose handler prints what it hears.
    private string PackedContent()
    {
        var scratch = new ScratchContent(folder);
        scratch.PutStart();
        // An orthographicSize of 360 is half the reference height of 720, so at 1280x720 one
        // canvas unit is one pixel. That lets the test turn widget positions into click points by
        // simple addition. The cullingMask of 32 is bit 5 alone.
        scratch.Put("content/bundles/Launch/UIROOT.json", """
            { "name": "UIROOT", "layer": "UI",
              "components": [ { "type": "UIManager", "fields": { "m_ResHeight": 720, "m_Canvases": [ { "ref": "Canvas" } ] } } ],
              "children": [
                { "name": "UICamera", "layer": "UI", "position": [0, 0, -100],
                  "components": [ { "type": "Camera", "fields": { "orthographic": true, "orthographicSize": 360, "nearClipPlane": 1,
                      "farClipPlane": 1000, "clearFlags": "SolidColor", "cullingMask": 32 } } ] },
                { "name": "Canvas", "layer": "UI",
                  "components": [
                    { "type": "RectTransform" },
                    { "type": "Canvas", "fields": { "renderMode": "ScreenSpaceCamera", "worldCamera": { "ref": "UICamera" } } },
                    { "type": "CanvasScaler", "fields": { "UiScaleMode": "ScaleWithScreenSize", "ReferenceResolution": [1280, 720] } },
                    { "type": "GraphicRaycaster" } ] },
                { "name": "EventSystem", "components": [ { "type": "EventSystem" }, { "type": "CustomInputModule" } ] } ] }
            """);
        // Positions count from the window's centre at (640, 360). The pad at -300 with size 400
        // covers x 140 to 540 and y 160 to 560; the field at 300 with size 400 by 80 covers x 740
        // to 1140 and y 320 to 400. The param of each binding is the word the Lua handler
        // receives.
        scratch.Put("content/bundles/UI/WNDInput.json", """
            { "name": "WNDInput", "layer": "UI",
              "components": [
                { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
                { "type": "LuaComponent", "fields": { "luaScript": "ui/wndinput" } } ],
              "children": [
                { "name": "Pad", "layer": "UI", "position": [-300, 0, 0],
                  "components": [
                    { "type": "RectTransform", "fields": { "sizeDelta": [400, 400] } },
                    { "type": "Image", "fields": { "color": [0.2, 0.4, 0.5, 1] } },
                    { "type": "UIEventTrigger", "fields": { "m_Events": [
                        { "type": "Drag", "name": "Send", "param": "drag" },
                        { "type": "Scroll", "name": "Send", "param": "wheel" } ] } } ] },
                { "name": "Input", "layer": "UI", "position": [300, 0, 0],
                  "components": [
                    { "type": "RectTransform", "fields": { "sizeDelta": [400, 80] } },
                    { "type": "Image", "fields": { "color": [0.9, 0.9, 0.9, 1] } },
                    { "type": "UIInput", "fields": { "textComponent": { "ref": "Input/Text" },
                        "m_ValueChanged": { "type": "None", "name": "Send", "param": "typed" } } } ],
                  "children": [
                    { "name": "Text", "layer": "UI",
                      "components": [
                        { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
                        { "type": "Text", "fields": { "fontSize": 32, "color": [0, 0, 0, 1], "raycastTarget": false } } ] } ] } ] }
            """);
        // The handler prints a line only the first time it hears it, so a drag that raises many
        // events gives one "drag on Pad". Typed text is told by its value, the other events by the
        // sender's name. The window itself is loaded and put under Canvas from start.
        scratch.Put("content/scripts/framework/main.lua", """
            local libostra = require("libostra")
            local libasset = require("libasset")
            ENV = {}
            PKG = PKG or {}
            SCENE = { on_level_loaded = function() end }
            local heard = {}
            PKG["framework/ui/window"] = {
                on_open = function(wnd, pack) print("opened " .. tostring(pack)) end,
                on_close = function() end,
                on_event = function(wnd, param, sender, data)
                    local line = param == "typed" and ("typed " .. tostring(data)) or (param .. " on " .. sender.Name)
                    if not heard[line] then
                        heard[line] = true
                        print(wnd .. ": " .. line)
                    end
                end,
            }
            return {
                awake = function() end,
                start = function(root)
                    libasset.LoadAsync(nil, "UI/WNDInput", nil, function(path, template)
                        libostra.NewChild(libostra.Find(root, "Canvas"), template, "WNDInput")
                    end)
                end,
            }
            """);
        return scratch.Pack();
    }

    [Fact]
    public void A_drag_a_wheel_turn_and_typed_text_reach_the_windows_script()
    {
        var streaming = PackedContent();
        var work = Path.Combine(folder, "work");
        Directory.CreateDirectory(work);
        // The limit for each single wait, not for the whole test; a wait ends as soon as its line
        // appears.
        var patience = TimeSpan.FromSeconds(30);

        // At 1280x720 the canvas is at its reference size: the pad is around (340, 360), the field around (940, 360).
        using var game = new GameProcess(display.Name, work, GameWindow.TracedInput(),
            "--size", "1280x720", "--seconds", "300", "--streaming", streaming);
        var window = new GameWindow(display.Name, game);
        // Input sent before the window is open would have no widget to land on, so the test first
        // waits for the line printed by on_open. The game's output serves as the failure message.
        Assert.True(game.WaitForOutputLine("opened", patience), game.Output + game.Errors);

        // Both ends lie inside the pad, so the whole drag stays on one widget.
        window.Drag(300, 300, 380, 420);
        Assert.True(game.WaitForOutputLine("WNDInput: drag on Pad", patience), game.Output);
        window.Wheel(340, 360, down: true);
        Assert.True(game.WaitForOutputLine("WNDInput: wheel on Pad", patience), game.Output);
        // The click comes first because the key strokes go to the field only once it has been
        // chosen.
        window.Click(940, 360);
        window.Type("ok");
        Assert.True(game.WaitForOutputLine("WNDInput: typed ok", patience), game.Output);

        // With --seconds 300 the game would still be running here, so it is asked to end, and an
        // exit code of 0 shows that it closed in good order.
        game.Terminate();
        Assert.Equal(0, game.WaitForExit(patience));
    }

    /// <summary>
    /// The test's using has already disposed the game process by the time this runs, so the folder
    /// is deleted after the game is done with it.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);
}
