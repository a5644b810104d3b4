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
        Assert.Empty(threads);

        Step();
        Assert.Equal([mainThread], threads);
    }

    [Fact]
    public void A_listener_may_log_and_its_line_follows_the_one_being_delivered()
    {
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
}
