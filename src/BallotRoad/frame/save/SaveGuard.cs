using System.Runtime.CompilerServices;
using Platform;

namespace BallotRoad.Frame;

/// <summary>
/// The way every part of the game reads and writes the save. A save the machine refuses (no room, no right to write, the
/// file's place taken) must not stop the game: the write is skipped, the log says once that progress is not being kept,
/// and the next write tries again (and says when saving works again). A read the machine refuses answers with the
/// caller's fallback, also said once until a read works. What a file holds never throws: <see cref="PrefsStateSaver"/>
/// already recovers from damaged files. One guard per runtime, so what has been said is shared by all its users.
/// </summary>
public sealed class SaveGuard
{
    static readonly ConditionalWeakTable<GameRuntime, SaveGuard> PerRuntime = new();

    readonly Log _log;
    bool _readFailing;

    public SaveGuard(PrefsStateSaver saver, Log log)
    {
        ArgumentNullException.ThrowIfNull(saver);
        ArgumentNullException.ThrowIfNull(log);
        Saver = saver; _log = log;
    }

    /// <summary>The runtime's guard over its data folder's save.</summary>
    public static SaveGuard For(GameRuntime runtime) =>
        PerRuntime.GetValue(runtime, rt => new SaveGuard(new PrefsStateSaver(rt), rt.Log));

    public PrefsStateSaver Saver { get; }

    /// <summary>From a refused write until a write succeeds.</summary>
    public bool WriteFailing { get; private set; }

    /// <summary>How many stretches of refused writes this runtime has had; each begins with a refused write after a
    /// working one (or the first write).</summary>
    public int WriteTroubles { get; private set; }

    /// <summary>Runs <paramref name="write"/>; false when the machine refused it.</summary>
    public bool Write(Action<PrefsStateSaver> write)
    {
        try
        {
            write(Saver);
            if (WriteFailing) { WriteFailing = false; _log.Write($"Saving works again ({PrefsStateSaver.XML_FILE})."); }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!WriteFailing)
            {
                WriteFailing = true;
                WriteTroubles++;
                _log.Write($"Progress cannot be saved to {PrefsStateSaver.XML_FILE}: {e.Message} The game plays on; this session's progress may not be kept.");
            }
            return false;
        }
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
