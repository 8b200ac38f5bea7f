using System.Numerics;
using BallotRoad.Platform;
using Raylib_cs;

namespace BallotRoad.Services;

/// <summary>
/// Shows each notification whose time comes while the game runs as a toast at the top of the window: it slides in,
/// stays a few seconds and fades, one after another. Timing is real time, so a paused game clock does not hold a
/// toast on screen. Channels of importance 0 show nothing. Drawn in a screen hook of order 100, over the UI.
/// </summary>
public sealed class NotificationToaster : Behaviour
{
    public const int HookOrder = 100;
    public const float FadeInSeconds = 0.3f, HoldSeconds = 4f, FadeOutSeconds = 0.7f;
    public const float ToastSeconds = FadeInSeconds + HoldSeconds + FadeOutSeconds;

    public INotificationService? service;
    readonly Queue<NotificationEntry> _waiting = new();
    float _age;

    /// <summary>The toast on screen, or null.</summary>
    public NotificationEntry? Current { get; private set; }
    /// <summary>Every notification toasted this run, in order.</summary>
    public List<NotificationEntry> Toasted { get; } = new();
    /// <summary>The current toast's opacity, 0 to 1.</summary>
    public float Opacity => Current == null ? 0
        : _age < FadeInSeconds ? _age / FadeInSeconds
        : _age < FadeInSeconds + HoldSeconds ? 1
        : Math.Clamp(1 - (_age - FadeInSeconds - HoldSeconds) / FadeOutSeconds, 0, 1);

    protected override void Awake() => Runtime.RenderHooks.AddScreen(HookOrder, Draw);

    protected override void Update()
    {
        if (service != null)
            foreach (var due in service.TakeDue())
            {
                var channel = service.Channels.FirstOrDefault(c => c.Id == due.ChannelId);
                if (channel is { Importance: <= 0 }) continue;
                _waiting.Enqueue(due);
            }
        if (Current != null)
        {
            _age += Time.UnscaledDeltaTime;
            if (_age >= ToastSeconds) Current = null;
        }
        if (Current == null && _waiting.Count > 0)
        {
            Current = _waiting.Dequeue();
            Toasted.Add(Current);
            _age = 0;
        }
    }

    void Draw(GameRuntime rt)
    {
        if (IsDestroyed || !IsActiveAndEnabled || Current is not { } entry) return;
        float a = Opacity;
        if (a <= 0.001f) return;
        var n = entry.Notification;
        float s = Math.Clamp(rt.Screen.Height / 960f, 0.6f, 2.5f);
        float w = MathF.Min(rt.Screen.Width - 24 * s, 520 * s), h = 124 * s;
        float slide = _age < FadeInSeconds ? 1 - Easing.Evaluate(Ease.OutCubic, _age / FadeInSeconds) : 0;
        float x = (rt.Screen.Width - w) * 0.5f, y = 14 * s - slide * (h + 20 * s);
        var box = new Rectangle(x, y, w, h);

        Raylib.DrawRectangleRounded(new Rectangle(x + 2 * s, y + 5 * s, w, h), 0.22f, 12, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(70 * a)));
        Raylib.DrawRectangleRounded(box, 0.22f, 12, OverlayPainter.Rl(new Platform.Color(1, 1, 1, 0.97f), a));

        float pad = 16 * s, icon = 64 * s;
        OverlayPainter.Picture(NotificationIcons.Get(n.LargeIcon), new Rectangle(x + pad, y + (h - icon) * 0.5f + 8 * s, icon, icon), OverlayPainter.Rl(Platform.Color.White, a));
        float tx = x + pad * 2 + icon, tw = w - (tx - x) - pad;
        var blue = Platform.Color.FromHex(0x2F80ED);
        OverlayPainter.Picture(NotificationIcons.Get(n.SmallIcon), new Rectangle(tx, y + 12 * s, 16 * s, 16 * s), OverlayPainter.Rl(blue, a));
        OverlayPainter.Text(OverlayPainter.Regular, "BallotRoad  \u00b7  now", new Vector2(tx + 22 * s, y + 11 * s), 16 * s, OverlayPainter.Rl(Platform.Color.FromHex(0x6B7280), a));
        OverlayPainter.Text(OverlayPainter.Bold, OverlayPainter.Wrap(OverlayPainter.Bold, n.Title, 24 * s, tw, 1).FirstOrDefault() ?? "", new Vector2(tx, y + 34 * s), 24 * s,
            OverlayPainter.Rl(Platform.Color.FromHex(0x1F2937), a));
        float ly = y + 64 * s;
        foreach (var line in OverlayPainter.Wrap(OverlayPainter.Regular, n.Text, 20 * s, tw, 2))
        {
            OverlayPainter.Text(OverlayPainter.Regular, line, new Vector2(tx, ly), 20 * s, OverlayPainter.Rl(Platform.Color.FromHex(0x374151), a));
            ly += 24 * s;
        }
    }
}
