using Platform;
using Tmds.DBus.Protocol;

namespace BallotRoad.Services;

/// <summary>
/// Shows notifications through the freedesktop notification interface (org.freedesktop.Notifications, method Notify)
/// on the session bus. The bus is reached on first use. Without a session bus, or when the desktop has no
/// notification service on it, the notifier stays off for the rest of the run with one log line, and every call
/// answers false.
/// </summary>
public sealed class FreedesktopNotifier : IDesktopNotifier, IDisposable
{
    public const string BusName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string AppName = "BallotRoad";
    /// <summary>How long a call may take before the desktop counts as having no notification service.</summary>
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(3);

    readonly Log _log;
    readonly string? _address;
    readonly Lock _gate = new();
    DBusConnection? _connection;
    string? _offBecause;

    /// <param name="address">The bus address; by default the session bus of the environment.</param>
    public FreedesktopNotifier(Log log, string? address = null)
    {
        _log = log;
        _address = address ?? DBusAddress.Session;
    }

    /// <summary>Why the desktop service is not used, once a call has found out; null while it works or is untried.</summary>
    public string? OffBecause => _offBecause;
    /// <summary>The identifier the desktop gave the last notification shown.</summary>
    public uint LastId { get; private set; }

    public bool Show(string title, string body)
    {
        lock (_gate)
        {
            if (_offBecause != null) return false;
            try
            {
                if (string.IsNullOrEmpty(_address)) throw new InvalidOperationException("no session bus address is set");
                var call = NotifyAsync(title ?? "", body ?? "");
                if (!call.Wait(CallTimeout)) throw new TimeoutException($"no answer within {CallTimeout.TotalSeconds:0} s");
                LastId = call.Result;
                return true;
            }
            catch (Exception e)
            {
                var cause = e is AggregateException { InnerException: { } inner } ? inner : e;
                _offBecause = cause.Message;
                _log.Write($"No desktop notification service ({cause.Message}); reminders show in the game's window instead.");
                _connection?.Dispose();
                _connection = null;
                return false;
            }
        }
    }

    async Task<uint> NotifyAsync(string title, string body)
    {
        if (_connection == null)
        {
            var c = new DBusConnection(_address!);
            try { await c.ConnectAsync().ConfigureAwait(false); }
            catch { c.Dispose(); throw; }
            _connection = c;
        }
        return await _connection.CallMethodAsync(Message(_connection, title, body), (m, _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
    }

    static MessageBuffer Message(DBusConnection connection, string title, string body)
    {
        using var w = connection.GetMessageWriter();
        w.WriteMethodCallHeader(destination: BusName, path: ObjectPath, @interface: BusName, member: "Notify", signature: "susssasa{sv}i");
        w.WriteString(AppName);
        w.WriteUInt32(0);
        w.WriteString("");
        w.WriteString(title);
        w.WriteString(body);
        w.WriteArray(Array.Empty<string>());
        var hints = w.WriteDictionaryStart();
        w.WriteDictionaryEnd(hints);
        // -1: the desktop's own display time.
        w.WriteInt32(-1);
        return w.CreateMessage();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _connection?.Dispose();
            _connection = null;
        }
    }
}
