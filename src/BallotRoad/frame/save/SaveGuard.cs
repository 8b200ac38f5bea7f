using System.Runtime.CompilerServices;
using Platform;

namespace BallotRoad.Frame;

/// <summary>
/// The way every part of the game reads and writes the save. A save the machine refuses (no room, no right to write, the
/// file's place taken) must not stop the game: the write is skipped, the log says once that progress is not being kept,
/// and the next write tries again (and says when saving works again). A read the machine refuses answers with the
/// caller's fallback, also said once until a read works. What a file holds never throws: <see cref="PrefsStateSaver"/>
/// already recovers from damaged files. One guard per runtime, so what has been said is shared by all its users.
/// When the saver writes in the background, a write is accepted at once and its outcome arrives from the writer's thread.
/// </summary>
public sealed class SaveGuard
{
    static readonly ConditionalWeakTable<GameRuntime, SaveGuard> PerRuntime = new();

    readonly Log _log;
    readonly object _gate = new();
    bool _readFailing;
    volatile bool _writeFailing;
    volatile int _writeTroubles;

    public SaveGuard(PrefsStateSaver saver, Log log)
    {
        ArgumentNullException.ThrowIfNull(saver);
        ArgumentNullException.ThrowIfNull(log);
        Saver = saver; _log = log;
        if (saver.Writes is { } writes) writes.Finished += OnWriteFinished;
    }

    /// <summary>The runtime's guard over its data folder's save.</summary>
    public static SaveGuard For(GameRuntime runtime) =>
        PerRuntime.GetValue(runtime, rt => new SaveGuard(new PrefsStateSaver(rt), rt.Log));

    public PrefsStateSaver Saver { get; }

    /// <summary>From a refused write until a write succeeds.</summary>
    public bool WriteFailing => _writeFailing;

    /// <summary>How many stretches of refused writes this runtime has had; each begins with a refused write after a
    /// working one (or the first write).</summary>
    public int WriteTroubles => _writeTroubles;

    /// <summary>Runs <paramref name="write"/>; false when the machine refused it. A write the saver queued counts as
    /// done here; a refusal of it is heard when the queue gets to it.</summary>
    public bool Write(Action<PrefsStateSaver> write)
    {
        try
        {
            write(Saver);
            if (Saver.Writes == null) Worked();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Refused(e);
            return false;
        }
    }

    void OnWriteFinished(string key, Exception? error)
    {
        if (key != Saver.FilePath) return;
        if (error == null) Worked();
        else if (error is IOException or UnauthorizedAccessException) Refused(error);
    }

    void Worked()
    {
        lock (_gate)
        {
            if (!_writeFailing) return;
            _writeFailing = false;
        }
        _log.Write($"Saving works again ({PrefsStateSaver.XML_FILE}).");
    }

    void Refused(Exception e)
    {
        lock (_gate)
        {
            if (_writeFailing) return;
            _writeFailing = true;
            _writeTroubles++;
        }
        _log.Write($"Progress cannot be saved to {PrefsStateSaver.XML_FILE}: {e.Message} The game plays on; this session's progress may not be kept.");
    }

    public T Read<T>(Func<PrefsStateSaver, T> read, T fallback)
    {
        try
        {
            var value = read(Saver);
            _readFailing = false;
            return value;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_readFailing)
            {
                _readFailing = true;
                _log.Write($"The save file {PrefsStateSaver.XML_FILE} cannot be read: {e.Message} Playing on with what this session knows.");
            }
            return fallback;
        }
    }
}
