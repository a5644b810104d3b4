using System.Diagnostics;
using System.Globalization;
using clientlib.net;
using OstraEngine;
using OstraEngine.Desktop;
using World;
using World.Control;
using World.View;
using static OstraEngine.Lua.LuaNative;

namespace Tessel.Benchmarks.Client;

/// <summary>
/// The sample game run in this process as the executable runs it, from the title into the battle, on the silent
/// devices with a clock of its own or in a real window. In the silent battle 50 players and 50 raiders fight in front
/// of the player, through the battle script's own way of adding units: views, plates, actions, hits and numbers;
/// the sound is mixed on a thread of its own, as on a desktop.
/// It runs in a process of its own, so that its resident memory is the game's alone.
/// </summary>
internal static class ClientBattle
{
    public const string Argument = "--client-battle";

    private const int Pairs = 50;
    private const int FirstId = 500;
    private const int BLADE = 11;
    private const int RAIDER_SLASH = 21;
    private const int BLADE_DAT = 1001;
    private const int RAIDER_BLADE = 2001;

    /// <summary><c>--client-battle STREAMING DATA [--window SECONDS]</c>: prints figures, one a line.</summary>
    public static int Run(string[] args)
    {
        var streaming = args[1];
        var data = args[2];
        var window = args.Length > 4 && args[3] == "--window" ? double.Parse(args[4], CultureInfo.InvariantCulture) : 0;
        Log.MessageLogged += message =>
        {
            if (message.Level >= LogLevel.Error)
                Console.Error.WriteLine($"bench: the game logged {message.Level}: {message.Text}");
        };
        var report = new BenchReport();
        if (window > 0)
            Window(report, streaming, data, window);
        else
            Silent(report, streaming, data);
        return 0;
    }

    private static EngineSettings Settings(string streaming)
    {
        var game = GameSettings.Read(streaming);
        return new EngineSettings
        {
            ProductName = "Tessel",
            Version = game.Version,
            FirstScene = game.FirstScene,
            Layers = game.Layers,
            Tags = game.Tags,
            ContentAssemblies = [typeof(GameEntry).Assembly],
        };
    }

    /// <summary>The frame's main-thread work with 100 units fighting in view, its allocation, and the peak resident memory.</summary>
    private static void Silent(BenchReport report, string streaming, string data)
    {
        var clock = new ManualClock();
        var devices = new EngineDevices(new SilentWindow(1280, 720), new SilentGraphics(), new AudioThreadSound(clock), clock, new StoragePaths(data, streaming));
        Engine.Boot(devices, Settings(streaming));
        void Frame()
        {
            clock.Advance(1.0 / 60.0);
            Engine.RunFrame();
        }
        EnterBattle(Frame);
        // The fight is the server's, as online: its messages alone set health. Offline the client would decide every
        // hit itself as well, a quarter of the foe's hit points a blow, and the fighters would fall within seconds.
        StageCtrl.L!.localMode = false;
        var units = Deploy(Frame);
        // Long enough for every view, dress and plate to load, and for the frame's code to be optimised.
        for (var i = 0; i < 1200; i++)
        {
            Deliver(ServerMessages(units, i));
            Frame();
        }
        if (units.Count(unit => unit.view is RoleView view && view && view.IsLoaded()) < Pairs * 2)
            throw new InvalidOperationException("not every fighter's view has loaded");

        const int frames = 1800;
        var times = new double[frames];
        var bytes = 0L;
        var hits = 0;
        void Count(IObj obj, VarChange change) => hits++;
        StageCtrl.L!.onHealthChanged += Count;
        for (var i = 0; i < frames; i++)
        {
            // The server's work is left out; reading and applying its messages is the client's, and counts.
            var messages = ServerMessages(units, i);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            Deliver(messages);
            Frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        StageCtrl.L!.onHealthChanged -= Count;
        if (hits < Pairs * 10)
            throw new InvalidOperationException($"the fighters hit each other only {hits} times in {frames} frames");
        if (units.Count(unit => unit is ILiving living && living.IsAlive(false)) < Pairs * 2)
            throw new InvalidOperationException("a fighter fell, so fewer than 100 fought");

        Array.Sort(times);
        report.Figure("client.frame.ms", times.Average(), "ms");
        report.Figure("client.frame.p99.ms", times[(int)(frames * 0.99)], "ms");
        report.Figure("client.frame.bytes", bytes / frames, "B");
        report.Figure("client.peak.mb", PeakResidentMegabytes(), "MB");
        Engine.Quit();
        devices.Dispose();
    }

    /// <summary>Frames a second of the ordinary sample battle in a real window, paced as the game paces them.</summary>
    private static void Window(BenchReport report, string streaming, string data, double seconds)
    {
        var clock = new RealClock();
        var window = new SdlWindow("Tessel", 1280, 720);
        var devices = new EngineDevices(window, new GlGraphics(window), new SilentSound(clock), clock, new StoragePaths(data, streaming));
        try
        {
            Engine.Boot(devices, Settings(streaming));
            EnterBattle(Engine.RunFrame);
            // The battle's first seconds load the views; the figure is of the battle as it goes on.
            var settle = clock.Now + 3;
            while (clock.Now < settle)
                Engine.RunFrame();
            var frames = Time.FrameCount;
            var start = clock.Now;
            while (clock.Now - start < seconds)
            {
                var frameStart = clock.Now;
                Engine.RunFrame();
                if (Application.TargetFrameRate > 0 && !devices.Graphics.IsPacedByDisplay)
                    clock.WaitUntil(frameStart + (1.0 / Application.TargetFrameRate));
            }
            report.Figure("client.window.fps", (Time.FrameCount - frames) / (clock.Now - start), "fps");
            Engine.Quit();
        }
        finally
        {
            devices.Dispose();
        }
    }

    /// <summary>Runs frames until the title is up, presses Enter, and runs frames until the player stands in the battle.</summary>
    private static void EnterBattle(Action frame)
    {
        for (var i = 0; !Lua("return import('game/battle').is_running()"); i++)
        {
            if (i > 3000)
                throw new InvalidOperationException("the title did not start the battle");
            // Enter is pressed until the title takes it, as a player does while the title is still coming up.
            if (i % 30 == 0 && LuaScriptMgr.Instance != null)
                Engine.InputFeed.KeyDown(KeyCode.Return);
            else if (i % 30 == 1)
                Engine.InputFeed.KeyUp(KeyCode.Return);
            frame();
        }
        for (var i = 0; !(StageCtrl.V is { } view && view && view.IsLoaded()); i++)
        {
            if (i > 3000)
                throw new InvalidOperationException("the battle did not begin");
            frame();
        }
    }

    /// <summary>Runs a chunk in the game's Lua state and tells whether it returned true.</summary>
    private static bool Lua(string chunk)
    {
        if (LuaScriptMgr.Instance is not { } host || !host.IsLua)
            return false;
        var L = host.L;
        var top = lua_gettop(L);
        var ok = LuaExt.L_DoString(L, chunk) == OstraEngine.Lua.LuaThreadStatus.LUA_OK && lua_toboolean(L, -1) != 0;
        lua_settop(L, top);
        return ok;
    }

    /// <summary>
    /// 50 pairs of a player and a raider, a pace apart, in ten rows in front of the player, joined as the server's
    /// units join. All stand in the player's camp, so that the player's dog, whose bites this client decides itself,
    /// leaves them to the server's fight, in which nobody falls.
    /// </summary>
    private static List<IObj> Deploy(Action frame)
    {
        var at = StageCtrl.P!.pos;
        var chunk = new System.Text.StringBuilder("local battle = import('game/battle')\n");
        for (var i = 0; i < Pairs; i++)
        {
            var x = at.x - 6 + i % 5 * 3f;
            var z = at.z + 2 + i / 5 * 1.1f;
            chunk.Append(CultureInfo.InvariantCulture, $"battle.unit_joined({FirstId + i * 2}, {{ kind = 1, camp = 1, x = {x}, z = {z}, yaw = 90, hp = 100, name = 'P{i}' }})\n");
            chunk.Append(CultureInfo.InvariantCulture, $"battle.unit_joined({FirstId + i * 2 + 1}, {{ kind = 3, camp = 1, x = {x + 1.4f}, z = {z}, yaw = 270, hp = 80 }})\n");
        }
        chunk.Append("return true");
        if (!Lua(chunk.ToString()))
            throw new InvalidOperationException("the fighters could not join");
        frame();
        var units = new List<IObj>();
        for (var id = FirstId; id < FirstId + Pairs * 2; id++)
            units.Add(StageCtrl.L!.FindById(id, false) ?? throw new InvalidOperationException($"unit {id} did not join"));
        return units;
    }

    /// <summary>
    /// The server's messages for this frame, as the sample server words them: every fighter starts a swing at the foe
    /// beside it once a second, and a third of a second later the swing lands with the foe's new health, which runs
    /// down to four tenths of its limit and back up so that nobody falls and the fight goes on.
    /// </summary>
    private static List<byte[]> ServerMessages(List<IObj> units, int frame)
    {
        var messages = new List<byte[]>();
        var sync = StageCtrl.S!;
        for (var i = 0; i < units.Count; i++)
        {
            var phase = (frame + i * 7) % 60;
            if (phase != 0 && phase != 20)
                continue;
            var unit = (IEntity)units[i];
            var foe = (IEntity)units[i ^ 1];
            var raider = i % 2 == 1;
            var status = phase == 0 ? ObjAction.StartCast : ObjAction.CastSuccess;
            var yaw = (int)(MathF.Atan2(foe.pos.x - unit.pos.x, foe.pos.z - unit.pos.z) * 180 / MathF.PI + 360) % 360;
            var bytes = new Wire().U(sync.SC_ATTACK_OBJ).U64(frame * 33).U(0, 0, raider ? RAIDER_BLADE : BLADE_DAT)
                .U(unit.id, (int)status).Place(unit.pos, yaw).U((int)AffixType.TarData, raider ? RAIDER_SLASH : BLADE)
                .Place(foe.pos, -1).U(foe.id);
            if (status == ObjAction.CastSuccess)
            {
                // From full health down to four tenths and back to full, of the foe's own limit (a raider has 80).
                var limit = ((ILiving)foe).Health.GetLimit();
                bytes.U(1, foe.id, limit - ((frame / 60) + i) % 7 * limit / 10).U(0, 0, 0);
            }
            else
                bytes.U(0, 0, 0, 0);
            messages.Add(bytes.ToArray());
        }
        return messages;
    }

    /// <summary>Hands the messages to the battle sync as the battle connection does, from the session's pool.</summary>
    private static void Deliver(List<byte[]> messages)
    {
        foreach (var bytes in messages)
        {
            var msg = NetMsg.createReadMsg(bytes.Length);
            Buffer.BlockCopy(bytes, 0, msg.buffer.array, 0, bytes.Length);
            msg.deserialization();
            StageCtrl.S!.UnpackBattle(null!, msg);
            NetMsg.Release(msg);
        }
    }

    /// <summary>The wire's coding of whole numbers, 7 bits at a time, lowest first.</summary>
    private sealed class Wire
    {
        private readonly List<byte> bytes = [];

        public Wire U(params int[] values)
        {
            foreach (var value in values)
            {
                var rest = unchecked((uint)value);
                do
                {
                    var group = (byte)(rest & 0x7F);
                    rest >>= 7;
                    bytes.Add(rest != 0 ? (byte)(group | 0x80) : group);
                }
                while (rest != 0);
            }
            return this;
        }

        public Wire U64(long value) => U(unchecked((int)(value >> 32)), unchecked((int)value));

        public Wire Place(Vector at, int yaw) => U((int)(at.x * 1000), (int)(at.z * 1000), yaw);

        public byte[] ToArray() => [.. bytes];
    }

    private static double PeakResidentMegabytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
        }
        return Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
    }
}
