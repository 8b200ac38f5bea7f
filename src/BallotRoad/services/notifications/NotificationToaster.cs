using System.Numerics;
using BallotRoad.Ui;
using Platform;
using static BallotRoad.Ui.Widgets;

namespace BallotRoad.Services;

/// <summary>
/// Shows the notifications handed to it (<see cref="ReminderRouter"/>) as a toast at the top of the window: it slides
/// in, stays a few seconds and fades, one after another. Timing is real time, so a paused game clock does not hold a
/// toast on screen. The toast is a canvas of its own above every other one, and lets the pointer through.
/// </summary>
public sealed class NotificationToaster : Behaviour
{
    public const int SortOrder = 33000;
    public const float FadeInSeconds = 0.3f, HoldSeconds = 4f, FadeOutSeconds = 0.7f;
    public const float ToastSeconds = FadeInSeconds + HoldSeconds + FadeOutSeconds;
    /// <summary>The toast's size and margins in toast units: one unit is a pixel on a 960-pixel-high window.</summary>
    public const float MaxWidth = 520, Height = 124, Margin = 14, SideMargin = 12;
    const float Pad = 16, LargeIcon = 64, TextLeft = Pad * 2 + LargeIcon;
    public const string AppLine = "BallotRoad  \u00b7  now";

    readonly Queue<NotificationEntry> _waiting = new();
    float _age;
    Canvas? _canvas;
    CanvasGroup? _fade;
    UiRect? _toast;
    Image? _largeIcon, _smallIcon;
    Label? _title, _text;
    (NotificationEntry? Entry, float Width) _laidOut;

    /// <summary>The toast on screen, or null.</summary>
    public NotificationEntry? Current { get; private set; }
    /// <summary>Every notification toasted this run, in order.</summary>
    public List<NotificationEntry> Toasted { get; } = new();
    /// <summary>The current toast's opacity, 0 to 1.</summary>
    public float Opacity => Current == null ? 0
        : _age < FadeInSeconds ? _age / FadeInSeconds
        : _age < FadeInSeconds + HoldSeconds ? 1
        : Math.Clamp(1 - (_age - FadeInSeconds - HoldSeconds) / FadeOutSeconds, 0, 1);
    /// <summary>The toast's widgets: its title and body as shown, clipped to fit.</summary>
    public Label? TitleLabel => _title;
    public Label? TextLabel => _text;
    public bool IsShowing => _toast is { SceneObject.ActiveSelf: true };

    protected override void Awake() => Build();

    void Build()
    {
        var root = SceneObject.Create("Toast Canvas", SceneObject);
        _canvas = root.AddBehaviour<Canvas>();
        _canvas.SortOrder = SortOrder;
        _canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;

        _toast = UiRect.Create(root.Transform, "Toast").Place(new Vector2(0.5f, 1), new Vector2(0, -Margin), new Vector2(MaxWidth, Height), new Vector2(0.5f, 1));
        _fade = _toast.SceneObject.AddBehaviour<CanvasGroup>();
        _fade.BlocksRaycasts = false;
        _fade.Interactable = false;
        // Corners as round as the notification cards of a desktop's status area.
        float radius = 0.22f * Height / 2;
        var shadow = Image.Create(_toast.Transform, "shadow", new Color(0, 0, 0, 70 / 255f)).Rounded(radius);
        shadow.RaycastTarget = false;
        shadow.Rect.Fill(2, -5, -2, 5);
        var card = Image.Create(_toast.Transform, "background", Palette.Paper).Rounded(radius);
        card.RaycastTarget = false;
        card.Rect.Fill();

        _largeIcon = Pic(_toast.Transform, "largeIcon", null, new Vector2(LargeIcon)).At(new Vector2(0, 1), new Vector2(Pad, -((Height - LargeIcon) / 2 + 8)), new Vector2(LargeIcon), new Vector2(0, 1));
        _smallIcon = Pic(_toast.Transform, "smallIcon", null, new Vector2(16), Palette.Azure).At(new Vector2(0, 1), new Vector2(TextLeft, -12), new Vector2(16), new Vector2(0, 1));
        Line("app", AppLine, 16, Palette.Grey, bold: false, TextLeft + 22, 11, 20);
        _title = Line("title", "", 24, Palette.Charcoal, bold: true, TextLeft, 34, 30);
        _text = Line("text", "", 20, Palette.Steel, bold: false, TextLeft, 64, 48);
        _text.LineSpacing = 24 / 20f;
        _toast.SceneObject.SetActive(false);
    }

    /// <summary>A left-aligned line of toast text whose top sits <paramref name="top"/> units below the toast's.</summary>
    Label Line(string name, string text, float size, Color color, bool bold, float left, float top, float height)
    {
        var l = Text(_toast!.Transform, name, text, size, color, TextAnchor.UpperLeft);
        l.Bold = bold;
        l.Rect.Stretch(new Vector2(0, 1), new Vector2(1, 1), left, -(top + height), Pad, top);
        return l;
    }

    /// <summary>Queues a notification; it shows after the ones before it.</summary>
    public void Show(NotificationEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        lock (_waiting) _waiting.Enqueue(entry);
    }

    protected override void Update()
    {
        if (Current != null)
        {
            _age += Time.UnscaledDeltaTime;
            if (_age >= ToastSeconds) Current = null;
        }
        if (Current == null && TryNext(out var next))
        {
            Current = next;
            Toasted.Add(Current);
            _age = 0;
        }
    }

    bool TryNext(out NotificationEntry next)
    {
        lock (_waiting) return _waiting.TryDequeue(out next!);
    }

    protected override void LateUpdate() => Place();

    void Place()
    {
        if (_canvas == null || _toast == null || _fade == null) return;
        float a = Opacity;
        bool show = Current != null && a > 0.001f;
        if (_toast.SceneObject.ActiveSelf != show) _toast.SceneObject.SetActive(show);
        if (!show || Current is not { } entry) return;

        // Sized to the window's height, within limits, as a phone's banner would be.
        var screen = Runtime.Screen;
        float s = Math.Clamp(screen.Height / 960f, 0.6f, 2.5f);
        _canvas.ConstantScale = s;
        float w = MathF.Min(screen.Width / s - 2 * SideMargin, MaxWidth);
        float slide = _age < FadeInSeconds ? 1 - Easing.Evaluate(Ease.OutCubic, _age / FadeInSeconds) : 0;
        _toast.SizeDelta = new Vector2(w, Height);
        _toast.AnchoredPosition = new Vector2(0, -Margin + slide * (Height + 20));
        _fade.Alpha = a;

        if (_laidOut.Entry == entry && _laidOut.Width == w) return;
        _laidOut = (entry, w);
        var n = entry.Notification;
        _largeIcon!.Sprite = NotificationIcons.Get(n.LargeIcon);
        _smallIcon!.Sprite = NotificationIcons.Get(n.SmallIcon);
        float textWidth = w - TextLeft - Pad;
        _title!.Text = Clip(UiFont.Bold, n.Title, _title.FontSize, textWidth, 1);
        _text!.Text = Clip(UiFont.Regular, n.Text, _text.FontSize, textWidth, 2);
    }
}
