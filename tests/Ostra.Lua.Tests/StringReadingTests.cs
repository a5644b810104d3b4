/*
 * Checks that reading Lua strings through ToStringOrNull reuses short texts without allocating and
 * never mixes up texts that share a slot of the cache. Texts are pushed on the stack, read back
 * and compared.
 */
using System.Text;
using static OstraEngine.Lua.LuaNative;

namespace OstraEngine.Lua.Tests;

public class StringReadingTests
{
    [Fact]
    public void A_short_text_read_again_is_the_same_string_and_costs_nothing()
    {
        using var s = new Scripted();
        PushString(s.L, "HpBack/HpFill");
        var first = ToStringOrNull(s.L, -1);

        // The lowest of three runs counts, so a one-time allocation in one of them does not fail
        // the test.
        var least = long.MaxValue;
        string? again = null;
        for (var run = 0; run < 3; run++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            again = ToStringOrNull(s.L, -1);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal("HpBack/HpFill", first);
        Assert.Same(first, again);
        Assert.Equal(0, least);
    }

    [Fact]
    public void Every_text_reads_as_itself_whichever_texts_share_its_slot()
    {
        using var s = new Scripted();
        // Far more texts than the table has slots, read twice over, so that slots are shared and replaced.
        var texts = Enumerable.Range(0, 3000).Select(i => $"Plate{i}").ToList();
        // Edge cases: empty text, letters of several UTF-8 bytes, and lengths exactly at the limit
        // and one above it.
        texts.AddRange(["", "сталь и ёж", "ü", new string('x', ShortStrings.MaxBytes), new string('y', ShortStrings.MaxBytes + 1)]);
        foreach (var _ in new[] { 1, 2 })
        {
            foreach (var text in texts)
            {
                PushString(s.L, text);
                Assert.Equal(text, ToStringOrNull(s.L, -1));
                // A top of -2 removes just the text pushed above.
                lua_settop(s.L, -2);
            }
        }
        lua_pushinteger(s.L, 7);
        lua_pushnil(s.L);

        // The integer lies below the nil, hence -2.
        Assert.Equal("7", ToStringOrNull(s.L, -2));
        Assert.Null(ToStringOrNull(s.L, -1));
        Assert.Equal("сталь", ShortStrings.Get(Encoding.UTF8.GetBytes("сталь")));
    }
}
