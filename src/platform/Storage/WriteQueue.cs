namespace Platform;

/// <summary>
/// Runs file writes one at a time, in the order they were asked for, off the caller's thread. A write of a key (a file)
/// that is still waiting when a newer write of the same key comes is dropped: the newer one holds a later whole state,
/// and it takes the place at the end of the queue. Each write keeps its own atomicity (the writes use
/// <see cref="AtomicFile"/>), so a file only ever holds a state the game had.
/// <para>
/// The value a queued write carries can be read back with <see cref="TryPeek{T}"/> until the write is done, so readers
/// never see the older file while a write waits. <see cref="Flush"/> waits for every queued write; <see cref="Dispose"/>
/// flushes and also runs when the process exits normally. A queue made with <c>background: false</c> runs each write
/// inside <see cref="Enqueue{T}"/> and lets its exception reach the caller (headless runs and tests that must repeat).
/// </para>
/// </summary>
public sealed class WriteQueue : IDisposable
{
    sealed class Job(string key, long version, object? state, Action<object?> write)
    {
        public readonly string Key = key;
        public readonly long Version = version;
        public readonly object? State = state;
        public readonly Action<object?> Write = write;
    }

    readonly object _gate = new();
    readonly LinkedList<Job> _queue = new();
    readonly Dictionary<string, LinkedListNode<Job>> _waiting = new(StringComparer.Ordinal);
    // The newest value per key that is not on disk yet: waiting or being written.
    readonly Dictionary<string, Job> _newest = new(StringComparer.Ordinal);
    readonly Log? _log;
    long _version;
    bool _draining, _disposed;
    [ThreadStatic] static bool t_onWorker;

    public WriteQueue(bool background, Log? log = null)
    {
        Background = background;
        _log = log;
        if (background) AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>A queue that writes through at once on the caller's thread.</summary>
    public static WriteQueue Immediate(Log? log = null) => new(background: false, log);

    public bool Background { get; }

    /// <summary>Raised after each background write, on the writer's thread, with its key and the exception that
    /// stopped it (null when it worked). Writes through at once raise nothing: their exception reaches the caller.</summary>
    public event Action<string, Exception?>? Finished;

    /// <summary>Writes that completed, and waiting writes that a newer one of the same key replaced.</summary>
    public long Completed => Interlocked.Read(ref _completed);
    public long Superseded => Interlocked.Read(ref _superseded);
    long _completed, _superseded;

    /// <summary>How many writes wait or run now.</summary>
    public int Pending { get { lock (_gate) return _queue.Count + (_draining ? 1 : 0); } }

    /// <summary>Queues <paramref name="write"/> with <paramref name="state"/> for <paramref name="key"/>, replacing a
    /// waiting write of the same key.</summary>
    public void Enqueue<T>(string key, T state, Action<T> write)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(write);
        if (!Background)
        {
            write(state);
            Interlocked.Increment(ref _completed);
            return;
        }
        Action<object?> run = s => write((T)s!);
        bool queued = false, start = false;
        lock (_gate)
        {
            // After the exit flush (or from inside a write) there is no later turn to wait for: write now.
            if (!_disposed && !t_onWorker)
            {
                var job = new Job(key, ++_version, state, run);
                if (_waiting.Remove(key, out var older))
                {
                    _queue.Remove(older);
                    Interlocked.Increment(ref _superseded);
                }
                _waiting[key] = _queue.AddLast(job);
                _newest[key] = job;
                start = !_draining;
                _draining = true;
                queued = true;
            }
        }
        if (!queued)
        {
            Run(new Job(key, 0, state, run));
            return;
        }
        if (start) ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(), null);
    }

    /// <summary>The value of the newest write of <paramref name="key"/> not yet on disk.</summary>
    public bool TryPeek<T>(string key, out T state)
    {
        lock (_gate)
        {
            if (_newest.TryGetValue(key, out var job))
            {
                state = job.State is T s ? s : default!;
                return true;
            }
        }
        state = default!;
        return false;
    }

    /// <summary>Whether a write of <paramref name="key"/> waits or runs.</summary>
    public bool IsPending(string key) { lock (_gate) return _newest.ContainsKey(key); }

    /// <summary>Waits until every write queued so far has been done.</summary>
    public void Flush()
    {
        if (!Background || t_onWorker) return;
        lock (_gate)
            while (_draining) Monitor.Wait(_gate);
    }

    void Drain()
    {
        t_onWorker = true;
        try
        {
            while (true)
            {
                Job job;
                lock (_gate)
                {
                    if (_queue.First is not { } first)
                    {
                        _draining = false;
                        Monitor.PulseAll(_gate);
                        return;
                    }
                    job = first.Value;
                    _queue.RemoveFirst();
                    _waiting.Remove(job.Key);
                }
                Run(job);
                lock (_gate)
                {
                    // Readers go back to the file only once it holds the newest value.
                    if (_newest.TryGetValue(job.Key, out var newest) && newest.Version == job.Version) _newest.Remove(job.Key);
                }
            }
        }
        finally { t_onWorker = false; }
    }

    void Run(Job job)
    {
        Exception? error = null;
        try { job.Write(job.State); }
        catch (Exception e)
        {
            error = e;
            // A listener (the save guard) decides how often a failure is told; unheard, it is at least logged.
            if (Finished == null) _log?.Write($"A background write of {job.Key} failed: {e.GetType().Name}: {e.Message}");
        }
        Interlocked.Increment(ref _completed);
        try { Finished?.Invoke(job.Key, error); }
        catch (Exception e) { _log?.Exception("A write listener", e); }
    }

    void OnProcessExit(object? sender, EventArgs e) => Flush();

    /// <summary>Waits for the queue, then takes no more writes.</summary>
    public void Dispose()
    {
        if (Background && !t_onWorker)
            lock (_gate)
            {
                _disposed = true;
                while (_draining) Monitor.Wait(_gate);
            }
        if (Background) AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
    }
}
