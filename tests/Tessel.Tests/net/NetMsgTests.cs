/*
 * Pins down how NetMsg lays out bytes, guards its reads and writes, and shares messages through
 * its pool. Written messages go through createMsg, the write calls and serialization; incoming
 * ones are built by Received, which fills a read buffer and deserializes it before fields are
 * read. Used counts, idle messages and the send counter are static, so the class runs in a
 * non-parallel collection, and tests give back what they take to keep later counts and pool
 * choices predictable.
 */
using clientlib.net;

namespace Tessel.Tests.net;

[Collection(NetCollection.NAME)]
public class NetMsgTests
{
    /// <summary>A received message holding the given body, as the session makes it.</summary>
    private static NetMsg Received(params byte[] body)
    {
        var msg = NetMsg.createReadMsg(body.Length);
        // The body is copied to index 0: a received buffer has no head, whereas a written one
        // keeps six bytes free in front.
        Buffer.BlockCopy(body, 0, msg.buffer.array, 0, body.Length);
        // Must come before any field is read, because it takes the type off the front and leaves
        // the position at the first field.
        msg.deserialization();
        return msg;
    }

    [Fact]
    public void A_new_message_reserves_six_head_bytes_and_writes_its_type_after_them()
    {
        var msg = NetMsg.createMsg(5);

        Assert.Equal(1024, msg.buffer.capacity);
        // Bytes 0 to 5 are the head, so type 5 lands at index 6 and the position and written size
        // both become 7.
        Assert.Equal(5, msg.buffer.array[6]);
        Assert.Equal(7, msg.posession);
        Assert.Equal(7, msg.writeSize);
        NetMsg.Release(msg);
    }

    [Theory]
    [InlineData(1, 1024)]
    [InlineData(1024, 1024)]
    [InlineData(1025, 2048)]
    [InlineData(1500, 2048)]
    public void A_buffer_is_whole_1024_byte_blocks(int size, int capacity)
    {
        var msg = NetMsg.createMsg(9, size);

        // The pool may hand out a larger idle buffer, so capacity has just a lower bound; limit is
        // the exact rounded size, such as 2048 for 1025.
        Assert.True(msg.buffer.capacity >= capacity);
        Assert.Equal(capacity, msg.buffer.limit);
        NetMsg.Release(msg);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_message_type_must_be_above_0(int type)
    {
        // Taken beforehand to show that a refused type leaves no message marked as used.
        var used = NetMsg.usedCount;

        var failure = Assert.Throws<ArgumentException>(() => NetMsg.createMsg(type));

        Assert.Equal("msg type mast > 0!", failure.Message);
        Assert.Equal(used, NetMsg.usedCount);
    }

    [Fact]
    public void Fields_read_back_in_the_order_written()
    {
        // Type 300 does not fit in one byte, so the longer form of the type is covered as well.
        var sent = NetMsg.createMsg(300);
        sent.write(7).writeU32(-5).writeU64(1L << 40).writeString("héllo").writeString(null)
            .writeFuller([new Pair(1, 2), new Pair(3, 4)]).writeFuller((INetMsgFuller[]?)null);
        sent.serialization(0);
        // Skips the six head bytes and stops at the limit set by serialization. The range copies
        // the bytes, so the message can be released before Received asks the pool for a buffer.
        var body = sent.buffer.array[6..sent.limit];
        NetMsg.Release(sent);

        var got = Received(body);

        Assert.Equal(300, got.type);
        Assert.Equal(7, got.read());
        Assert.Equal(-5, got.readU32());
        Assert.Equal(1L << 40, got.readU64());
        Assert.Equal("héllo", got.readString());
        // Null is not kept apart from empty on the wire: the null string returns as "" and the
        // null record array as an empty one.
        Assert.Equal("", got.readString());
        Assert.Equal([new Pair(1, 2), new Pair(3, 4)], got.readParsers<Pair>());
        Assert.Empty(got.readParsers<Pair>());
        NetMsg.Release(got);
    }

    [Fact]
    public void Reads_past_the_body_find_zeros_not_an_earlier_message()
    {
        var earlier = Received([.. Enumerable.Repeat((byte)0x41, 1000)]);
        NetMsg.Release(earlier);

        var msg = Received(0x02, 0x03);

        // Getting the same object back matters: its buffer had been full of 0x41, so stale bytes
        // would show up in the reads below.
        Assert.Same(earlier, msg);
        // The limit is the whole 1024-byte block, not the two bytes received, which is why reading
        // on yields zeros and does not throw.
        Assert.Equal(1024, msg.limit);
        Assert.Equal(3, msg.readU32());
        Assert.Equal(0, msg.readU32());
        Assert.Equal("", msg.readString());
        NetMsg.Release(msg);
    }

    [Fact]
    public void A_string_may_end_exactly_at_the_limit()
    {
        var body = new byte[2048];
        body[0] = 0x01;
        // The length is stored 7 bits at a time, low bits first: 0xFD gives 125 and 0x0F gives 15
        // * 128 = 1920, together 2045. With one type byte and two length bytes that fills 2048
        // exactly.
        body[1] = 0xFD;
        body[2] = 0x0F;
        body.AsSpan(3).Fill((byte)'z');

        var msg = Received(body);

        Assert.Equal(2048, msg.limit);
        Assert.Equal(new string('z', 2045), msg.readString());
        Assert.Throws<InvalidDataException>(() => msg.read());
        NetMsg.Release(msg);
    }

    [Theory]
    [InlineData(new byte[] { 0x01, 0x00, 0x00 })]
    [InlineData(new byte[] { 0x01, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })]
    public void A_count_of_0_or_less_gives_an_empty_array_and_reads_nothing_more(byte[] body)
    {
        // After the type come two counts, either 0 and 0 or two five-byte forms of -1. The
        // trailing 0x2A is found by the last read only if each array reader consumed its count and
        // nothing else.
        var msg = Received([.. body, 0x2A]);

        Assert.Empty(msg.readU32s());
        Assert.Empty(msg.readU64s());
        Assert.Equal(0x2A, msg.read());
        NetMsg.Release(msg);
    }

    [Theory]
    [InlineData("readString")]
    [InlineData("readU32s")]
    [InlineData("readU64s")]
    [InlineData("readParsers")]
    public void A_count_larger_than_the_buffer_fails_before_anything_is_allocated(string reader)
    {
        // The count FF FF FF FF 07 decodes to 2147483647, far more than the buffer can hold.
        var msg = Received(0x01, 0xFF, 0xFF, 0xFF, 0xFF, 0x07, 0x01);
        // Counts this thread's allocations; the 100,000-byte allowance covers the exception and
        // the assertion, but not an array sized by the bogus count.
        var before = GC.GetAllocatedBytesForCurrentThread();

        var failure = Assert.ThrowsAny<Exception>(() => Read(msg, reader));

        Assert.Equal("out of buffer!", failure.Message);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 100_000);
        NetMsg.Release(msg);
    }

    private static object Read(NetMsg msg, string reader) => reader switch
    {
        "readString" => msg.readString(),
        "readU32s" => msg.readU32s(),
        "readU64s" => msg.readU64s(),
        _ => msg.readParsers<Pair>(),
    };

    [Fact]
    public void A_negative_string_or_record_count_fails()
    {
        // Carries -1 twice, so readParsers meets a negative count even after readString has
        // consumed one. Unlike the number arrays, these two readers reject it.
        var msg = Received(0x01, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F);

        Assert.Throws<InvalidDataException>(() => msg.readString());
        Assert.Throws<InvalidDataException>(() => msg.readParsers<Pair>());
        NetMsg.Release(msg);
    }

    [Fact]
    public void Writing_past_the_capacity_fails()
    {
        var msg = NetMsg.createMsg(1);

        // Seven bytes are in use already, so two length bytes and 1020 characters would need 1029
        // of the 1024 available.
        Assert.Throws<InvalidDataException>(() => msg.writeString(new string('x', 1020)));
        Assert.Throws<InvalidDataException>(() =>
        {
            // Values up to 127 take one byte and the later ones two, 1912 bytes in total, so the
            // loop must hit the end before it finishes.
            for (var i = 0; i < 1020; i++)
                msg.writeU32(i);
        });
        NetMsg.Release(msg);
    }

    [Fact]
    public void The_pool_hands_out_the_smallest_idle_message_that_fits()
    {
        // Empties the pool of idle messages first; a leftover from another test could otherwise be
        // the better fit.
        var idle = TakeAllIdle();
        var small = NetMsg.createMsg(1, 1024);
        var large = NetMsg.createMsg(1, 4096);
        NetMsg.Release(large);
        NetMsg.Release(small);

        Assert.Same(large, NetMsg.Get(2000));
        Assert.Same(small, NetMsg.Get(100));
        // Small and large are both out again and nothing is idle, so the next Get has to make a
        // message and raise both figures by one.
        var info = NetMsg.GetPoolInfo();
        var fresh = NetMsg.Get(100);

        Assert.NotSame(small, fresh);
        Assert.Equal(Grow(info), NetMsg.GetPoolInfo());
        fresh.init(1);
        foreach (var msg in idle.Concat([small, large, fresh]))
            NetMsg.Release(msg);
    }

    [Fact]
    public void A_message_goes_back_to_the_pool_only_once()
    {
        var msg = NetMsg.createMsg(1);
        NetMsg.Release(msg);

        Assert.Throws<InvalidOperationException>(() => NetMsg.Release(msg));
    }

    [Fact]
    public void Messages_serialised_in_a_row_carry_counters_one_apart_past_255()
    {
        NetMsg.sendNum = 255;
        var first = NetMsg.createMsg(3);
        var second = NetMsg.createMsg(3);

        first.serialization(10);
        second.serialization(10);

        // The byte is the low 8 bits of counter plus argument: 255 + 10 = 265 gives 9, then 256 +
        // 10 = 266 gives 10.
        Assert.Equal(9, first.buffer.array[1]);
        Assert.Equal(10, second.buffer.array[1]);
        Assert.Equal(257, NetMsg.sendNum);
        Assert.Equal(0, first.posession);
        Assert.Equal(7, first.limit);
        // Bytes 2 to 5 hold the body length 1, high byte first, followed by the type 3 at index 6.
        Assert.Equal("0000000103", Convert.ToHexString(first.buffer.array, 2, 5));
        NetMsg.Release(first);
        NetMsg.Release(second);
    }

    /// <summary>Takes every idle message out, so that a test sees only its own; the caller gives them back.</summary>
    private static List<NetMsg> TakeAllIdle()
    {
        var taken = new List<NetMsg>();
        while (true)
        {
            var msg = NetMsg.Get(0);
            taken.Add(msg);
            // A capacity of 0 marks a message the pool has just made, which means no idle one was
            // left. It is initialised and returned with the rest.
            if (msg.capacity == 0)
            {
                msg.init(1);
                return taken;
            }
        }
    }

    private static string Grow(string info)
    {
        // Turns "Nm Used: 3/5" into "Nm Used: 4/6".
        var parts = info["Nm Used: ".Length..].Split('/');
        return $"Nm Used: {int.Parse(parts[0]) + 1}/{int.Parse(parts[1]) + 1}";
    }

    /// <summary>
    /// The parameterless constructor and settable properties let an empty Pair be created and then
    /// filled by parseMsg, which must read A and B in the order fullMsg writes them. Record
    /// equality lets the tests compare by value.
    /// </summary>
    private sealed record Pair(int A, int B) : INetMsgFuller, INetMsgParser
    {
        public Pair()
            : this(0, 0)
        {
        }

        public int A { get; private set; } = A;

        public int B { get; private set; } = B;

        public void fullMsg(INetMsg msg) => msg.writeU32(A).writeU32(B);

        public void parseMsg(INetMsg msg)
        {
            A = msg.readU32();
            B = msg.readU32();
        }
    }
}

/// <summary>
/// Test classes that name this collection run one after another and not alongside other
/// collections, which keeps NetMsg's static state from being changed under a running test.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class NetCollection
{
    public const string NAME = "net";
}
