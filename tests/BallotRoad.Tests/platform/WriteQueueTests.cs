/*
 * Checks the order, replacement, error reporting and shutdown of keyed writes in a WriteQueue. The
 * background tests first park the writer on a gate, so that what they queue next is still waiting
 * when it is replaced or inspected. They then open the gate and let Flush or Dispose drain the
 * queue before reading results. The last test needs no gate, because its writes run inside
 * Enqueue.
 */
using Platform;

namespace BallotRoad.Tests.Platform;

public sealed class WriteQueueTests
{
    /// <summary>Keeps the writer busy until the returned gate is set, so the writes queued after it wait.</summary>
    internal static ManualResetEventSlim Hold(WriteQueue queue)
    {
        var gate = new ManualResetEventSlim();
        // The wait gives up after 20 seconds, so a test that fails before setting the gate cannot
        // block the writer forever.
        queue.Enqueue("hold", gate, g => g.Wait(TimeSpan.FromSeconds(20)));
        return gate;
    }

    [Fact]
    public void Writes_run_one_at_a_time_in_order_and_a_waiting_write_gives_way_to_a_newer_one_of_its_key()
    {
        using var q = new WriteQueue(background: true);
        var done = new List<string>();
        int running = 0, most = 0;
        void Write(string what)
        {
            // Increment returns the count including this write, so two overlapping writes would
            // raise most to 2; the sleep below widens the window for that.
            most = Math.Max(most, Interlocked.Increment(ref running));
            Thread.Sleep(2);
            lock (done) done.Add(what);
            Interlocked.Decrement(ref running);
        }
        var gate = Hold(q);
        // a1 gives way to a2 and a2 to a3, hence two superseded. The newest value queues at the
        // back: b1, c1, a3, not a3 first.
        foreach (var (key, value) in new[] { ("a", 1), ("b", 1), ("a", 2), ("c", 1), ("a", 3) })
            q.Enqueue(key, value, v => Write($"{key}{v}"));

        Assert.True(q.TryPeek<int>("a", out var newest));
        Assert.Equal(3, newest);
        Assert.Empty(done);
        gate.Set();
        q.Flush();

        Assert.Equal(["b1", "c1", "a3"], done);
        Assert.Equal(1, most);
        Assert.Equal(2, q.Superseded);
        Assert.False(q.TryPeek<int>("a", out _));
        Assert.Equal(0, q.Pending);
    }

    [Fact]
    public void A_failed_write_is_reported_with_its_key_and_the_writes_after_it_still_run()
    {
        using var q = new WriteQueue(background: true, new Log());
        var finished = new List<(string, Type?)>();
        q.Finished += (key, error) => { lock (finished) finished.Add((key, error?.GetType())); };
        var gate = Hold(q);
        q.Enqueue("x", 0, _ => throw new IOException("disk full"));
        q.Enqueue("y", 0, _ => { });
        gate.Set();
        q.Flush();
        Assert.Equal([("hold", null), ("x", typeof(IOException)), ("y", null)], finished);
    }

    [Fact]
    public void Dispose_waits_for_every_queued_write_and_a_write_after_it_is_done_in_the_call()
    {
        var q = new WriteQueue(background: true);
        var gate = Hold(q);
        bool queued = false, late = false;
        q.Enqueue("x", 0, _ => queued = true);
        // Opening the gate late, from another thread, means Dispose has to wait for the held write
        // and x.
        var release = new Thread(() => { Thread.Sleep(150); gate.Set(); });
        release.Start();
        q.Dispose();
        Assert.True(queued);
        q.Enqueue("x", 0, _ => late = true);
        Assert.True(late);
        release.Join();
    }

    [Fact]
    public void A_queue_that_writes_through_runs_each_write_in_the_call_and_its_error_reaches_the_caller()
    {
        using var q = WriteQueue.Immediate();
        int value = 0;
        q.Enqueue("x", 5, v => value = v);
        Assert.Equal(5, value);
        Assert.False(q.IsPending("x"));
        Assert.Throws<IOException>(() => q.Enqueue("x", 0, _ => throw new IOException("refused")));
    }
}
