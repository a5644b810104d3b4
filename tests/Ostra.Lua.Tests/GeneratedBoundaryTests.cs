using CsCheck;

namespace OstraEngine.Lua.Tests;

/// <summary>
/// Generated scripts that nest native calls, protected calls, message handlers, coroutines and metamethods, recurse
/// past the C-call limit, churn strings and tables, set raising hooks and raising finalisers. Each batch runs in one
/// host process, while another thread forces .NET collections: the host must survive every script and still work
/// after them, and each script without hooks or finalisers must end as it does under the plain interpreter.
/// </summary>
public class GeneratedBoundaryTests
{
    /// <summary>Lua code, and whether the plain interpreter must give the same outcome for it. Hooks count the
    /// instructions of the twins, which differ from the native functions, and finalisers run when the collector's
    /// pace says, so neither is compared.</summary>
    sealed record Piece(string Code, bool Comparable);

    static readonly string[] Handlers = ["fail", "function(m) return m end", "function(m) fail() end", "function(m) return 'handled' end", "function(m) return twice(1) .. tostring(m) end"];
    static readonly string[] Masks = ["", "l", "c", "r", "cr", "crl"];

    static Gen<Piece> Plain(string code) => Gen.Const(new Piece(code, true));

    static Gen<Piece> Leaf { get; } = Gen.OneOf<Piece>(
        Plain("T(pcall(fail))"),
        Plain("fail()"),
        Plain("T(pcall(twice, 2))"),
        Gen.Int[1, 20000].Select(n => new Piece($"newstrings({n})", true)),
        Gen.Int[1, 20000].Select(n => new Piece($"newtables({n})", true)),
        Gen.Int[1, 5000].Select(n => new Piece($"for i = 1, {n} do local t = {{i, 'c' .. i}} end", true)),
        Plain("do local p = setmetatable({}, {}) getmetatable(p).__index = function(t, k) return get(t, k) end T(pcall(function() return p.x end)) end"),
        Gen.OneOf("error('gc!', 0)", "fail()", "newtables(100)", "coroutine.wrap(fail)()")
            .Select(body => new Piece($"setmetatable({{}}, {{__gc = function() {body} end}})", false)));

    /// <summary>Depths below the C-call limit in both (a native call that calls back costs the host two levels where
    /// the plain twin costs one), or past it in both.</summary>
    static Gen<int> Depth { get; } = Gen.OneOf<int>(Gen.Int[0, 20], Gen.Int[260, 300]);

    static Gen<Piece> Statement(int depth)
    {
        if (depth == 0)
            return Leaf;
        var body = Statement(depth - 1).Array[1, 3].Select(pieces => new Piece(string.Join("\n", pieces.Select(p => p.Code)), pieces.All(p => p.Comparable)));
        Gen<Piece> Around(string before, string after) => body.Select(b => b with { Code = before + "\n" + b.Code + "\n" + after });
        return Gen.Frequency(
            (3, Leaf),
            (2, Around("T(pcall(function()", "end))")),
            (2, Gen.Select(body, Gen.OneOf(Handlers), (b, h) => b with { Code = $"T(xpcall(function()\n{b.Code}\nend, {h}))" })),
            (1, Around("through(function()", "end)")),
            (1, Around("T(coroutine.resume(coroutine.create(function()", "end)))")),
            (1, Around("coroutine.wrap(function()", "end)()")),
            (1, Around("local _ = setmetatable({}, {__index = function(t, k)", "return 1 end}).x")),
            (1, Around("local _ = get(setmetatable({}, {__index = function(t, k)", "return 1 end}), 'x')")),
            (1, Around("T(pcall(tostring, setmetatable({}, {__tostring = function()", "return 't' end})))")),
            (1, Around("T(pcall(string.gsub, 'abc', 'b', function()", "return 'x' end))")),
            (1, Gen.Select(body, Depth, (b, d) => b with
            {
                Code = $"do local function r(n) if n == 0 then\n{b.Code}\nreturn end return through(r, n - 1) end T(pcall(r, {d})) end",
            })),
            (1, Gen.Select(body, Gen.OneOf(Masks), Gen.Int[1, 20], Gen.Int[0, 200], (b, mask, count, budget) => new Piece(
                $"debug.sethook(function() HC = (HC or 0) + 1 if HC > {budget} then error('hook!', 0) end end, '{mask}', {count})\n{b.Code}\ndebug.sethook()",
                false))));
    }

    static readonly Gen<Piece> Script = Statement(3).Array[1, 4]
        .Select(pieces => new Piece(string.Join("\n", pieces.Select(p => p.Code)), pieces.All(p => p.Comparable)));

    /// <summary>Runs every script in a coroutine of its own (so that its hooks end with it), then its finalisers, and gives, for each, the
    /// outcomes that it noted and its own, as classes of errors: the messages differ between a native function and
    /// its twin, the kind of error does not.</summary>
    static string Batch(Piece[] scripts) => $$"""
        local function class(ok, e)
            if ok then return "ok" end
            if type(e) ~= "string" then return "value" end
            if e:find("stack overflow", 1, true) then return "overflow" end
            if e:find("error in error handling", 1, true) then return "errerr" end
            if e:find("hook!", 1, true) then return "hook" end
            if e:find("gc!", 1, true) then return "gc" end
            return "fail"
        end
        function T(ok, e) TR[#TR + 1] = class(ok, e) end
        local scripts = { {{string.Join(",\n", scripts.Select(s => "[==[" + s.Code + "]==]"))}} }
        -- The collector runs only while a script does, so that no finaliser of a script raises here.
        local function run(i, code)
            TR, HC = {}, 0
            local f = assert(load(code, "=g" .. i))
            local ok, e = coroutine.resume(coroutine.create(function()
                collectgarbage("restart")
                T(pcall(f))
                collectgarbage("stop")
            end))
            collectgarbage("stop")
            if not ok then T(false, e) end
            return table.concat(TR, ",")
        end
        collectgarbage("stop")
        local out = {}
        for i, code in ipairs(scripts) do
            out[i] = run(i, code)
            -- With the script's coroutine gone, its finalisers run now.
            while not pcall(collectgarbage) do end
        end
        return table.concat(out, ";")
        """;

    [Fact]
    public void Generated_scripts_never_end_the_host_and_end_as_under_plain_Lua()
    {
        Script.Array[30].Sample(scripts =>
        {
            var batch = Batch(scripts);
            var host = IsolatedRun.Host(batch, collect: true);
            Assert.True(host.ExitCode == 0 && host.After == "after 42", host + "\n" + batch);
            var reference = IsolatedRun.Reference(batch);
            Assert.True(reference.ExitCode == 0, reference.ToString());
            var got = host.Result["ok ".Length..].Split(';');
            var expected = reference.Result["ok ".Length..].Split(';');
            Assert.True(got.Length == scripts.Length && expected.Length == scripts.Length, $"host: {host}\nplain Lua: {reference}");
            for (var i = 0; i < scripts.Length; i++)
            {
                if (scripts[i].Comparable)
                    Assert.True(expected[i] == got[i], $"script {i + 1}: host {got[i]}, plain Lua {expected[i]}\n{scripts[i].Code}");
            }
        }, iter: 8, threads: 1);
    }
}
