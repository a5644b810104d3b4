/*
 * Checks how log lines reach listeners and how they are laid out for standard error. Delivery
 * tests add a listener beside the base class's own, which fills Logged, and look at the thread or
 * the order in which lines arrive. Layout tests call ErrorText directly and compare the string it
 * returns.
 */
namespace OstraEngine.Tests;

public sealed class LogTests : EngineTest
{
    [Fact]
    public void A_line_from_another_thread_reaches_listeners_on_the_main_thread_at_the_next_frame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        Log.MessageLogged += message =>
        {
            if (message.Text == "from a worker")
                threads.Add(Environment.CurrentManagedThreadId);
        };

        var worker = new Thread(() => Log.Info("from a worker"));
        worker.Start();
        worker.Join();
        // Join guarantees that the worker has already logged, so an empty list means the line is
        // waiting for the main thread.
        Assert.Empty(threads);

        Step();
        Assert.Equal([mainThread], threads);
    }

    [Fact]
    public void A_listener_may_log_and_its_line_follows_the_one_being_delivered()
    {
        // "echo" is logged while "first" is still being delivered. It must arrive before the call
        // for "second", and after "first" for each listener.
        Log.MessageLogged += message =>
        {
            if (message.Text == "first")
                Log.Warning("echo");
        };

        Log.Info("first");
        Log.Info("second");

        Assert.Equal(["first", "echo", "second"], Logged.Select(m => m.Text));
        Assert.Equal(LogLevel.Warning, Logged[1].Level);
    }

    [Theory]
    [InlineData("one line", "[Warning] one line")]
    [InlineData("\n0.456509|0.456509=LoadLevel\n", "[Warning] 0.456509|0.456509=LoadLevel")]
    [InlineData("first\r\n\nsecond", "[Warning] first\n[Warning] second")]
    [InlineData("", "[Warning] ")]
    public void Standard_error_gives_every_line_of_a_text_its_level_and_no_line_the_level_alone(string text, string shown)
    {
        Assert.Equal(shown, Log.ErrorText(LogLevel.Warning, text, ""));
    }

    [Fact]
    public void Standard_error_shows_the_stack_trace_below_the_text()
    {
        Assert.Equal("[Exception] Boom\n  at Somewhere()", Log.ErrorText(LogLevel.Exception, "Boom", "  at Somewhere()"));
    }
}
