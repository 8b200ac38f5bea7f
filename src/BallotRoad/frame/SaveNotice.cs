using System.Numerics;
using BallotRoad.Ui;
using Platform;
using static BallotRoad.Ui.Widgets;

namespace BallotRoad.Frame;

/// <summary>
/// Tells the player, once per stretch of refused saves, that progress is not being kept: a small card at the bottom of
/// the window slides in, stays a while and fades. It goes at once when saving works again, and comes back only when a
/// new stretch of trouble begins. It lives across scene loads, so a level change does not show it twice, and lets the
/// pointer through.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const int SortOrder = 32000;
    public const float FadeInSeconds = 0.3f, HoldSeconds = 7f, FadeOutSeconds = 0.7f;
    public const float ShowSeconds = FadeInSeconds + HoldSeconds + FadeOutSeconds;
    /// <summary>Card size and margin in notice units: one unit is a pixel on a 960-pixel-high window.</summary>
    public const float MaxWidth = 500, Height = 96, Margin = 18, SideMargin = 12;
    const float Pad = 16, Badge = 44, TextLeft = Pad * 2 + Badge;
    public const string Title = "Progress cannot be saved";
    public const string Body = "The disk is full or the data folder refuses writes. Play goes on; saving resumes when it can.";

    SaveGuard? _guard;
    int _shownTrouble;
    float _age = -1;
    Canvas? _canvas;
    CanvasGroup? _fade;
    UiRect? _card;
    Label? _title, _text;
    float _laidOutWidth;

    /// <summary>The runtime's one notice, made and kept across loads on first use.</summary>
    public static SaveNotice Ensure(Scene scene)
    {
        var existing = scene.Runtime.FindObjectOfType<SaveNotice>();
        if (existing != null) return existing;
        return scene.CreateObject("Save Notice").AddBehaviour<SaveNotice>();
    }

    /// <summary>True while the notice is up (including its fades).</summary>
    public bool Showing => _age >= 0;
    public float Opacity => !Showing ? 0
        : _age < FadeInSeconds ? _age / FadeInSeconds
        : _age < FadeInSeconds + HoldSeconds ? 1
        : Math.Clamp(1 - (_age - FadeInSeconds - HoldSeconds) / FadeOutSeconds, 0, 1);
    public UiRect? Panel => _card;
    public Label? TitleLabel => _title;
    public Label? TextLabel => _text;
    public bool IsDrawn => _card is { SceneObject.ActiveSelf: true };

    protected override void Awake()
    {
        // Moved once awake, as the scene it was built in goes live.
        Runtime.Scenes.KeepAcrossLoads(SceneObject);
        _guard = SaveGuard.For(Runtime);
        Build();
    }

    void Build()
    {
        var root = SceneObject.Create("Save Notice Canvas", SceneObject);
        _canvas = root.AddBehaviour<Canvas>();
        _canvas.SortOrder = SortOrder;
        _canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;

        _card = UiRect.Create(root.Transform, "Card").Place(new Vector2(0.5f, 0), new Vector2(0, Margin), new Vector2(MaxWidth, Height), new Vector2(0.5f, 0));
        _fade = _card.SceneObject.AddBehaviour<CanvasGroup>();
        _fade.BlocksRaycasts = false;
        _fade.Interactable = false;
        Card(_card.Transform, Palette.Paper, Height * 0.22f);
        var badge = Pic(_card.Transform, "badge", Sprites.Circle, new Vector2(Badge), Palette.Coral)
            .At(new Vector2(0, 0.5f), new Vector2(Pad, 0), new Vector2(Badge), new Vector2(0, 0.5f));
        Text(badge.Transform, "mark", "!", 32, Color.White).Bold = true;
        _title = Line("title", Title, 22, Palette.Charcoal, bold: true, 12, 28);
        _text = Line("text", Body, 17, Palette.Steel, bold: false, 42, 44);
        _text.LineSpacing = 21 / 17f;
        _card.SceneObject.SetActive(false);
    }

    Label Line(string name, string text, float size, Color color, bool bold, float top, float height)
    {
        var l = Text(_card!.Transform, name, text, size, color, TextAnchor.UpperLeft);
        l.Bold = bold;
        l.Rect.Stretch(new Vector2(0, 1), new Vector2(1, 1), TextLeft, -(top + height), Pad, top);
        return l;
    }

    protected override void Update()
    {
        if (_guard == null) return;
        if (!_guard.WriteFailing) { _age = -1; return; }
        if (_guard.WriteTroubles != _shownTrouble)
        {
            _shownTrouble = _guard.WriteTroubles;
            _age = 0;
            return;
        }
        if (!Showing) return;
        // Real time: a paused game clock must not hold the card up.
        _age += Time.UnscaledDeltaTime;
        if (_age >= ShowSeconds) _age = -1;
    }

    protected override void LateUpdate()
    {
        if (_canvas == null || _card == null || _fade == null) return;
        bool show = Showing && Opacity > 0.001f;
        if (_card.SceneObject.ActiveSelf != show) _card.SceneObject.SetActive(show);
        if (!show) return;

        var screen = Runtime.Screen;
        float s = Math.Clamp(screen.Height / 960f, 0.6f, 2.5f);
        _canvas.ConstantScale = s;
        float w = MathF.Min(screen.Width / s - 2 * SideMargin, MaxWidth);
        float slide = _age < FadeInSeconds ? 1 - Easing.Evaluate(Ease.OutCubic, _age / FadeInSeconds) : 0;
        _card.SizeDelta = new Vector2(w, Height);
        _card.AnchoredPosition = new Vector2(0, Margin - slide * (Height + 20));
        _fade.Alpha = Opacity;
        if (_laidOutWidth == w) return;
        _laidOutWidth = w;
        float textWidth = w - TextLeft - Pad;
        _title!.Text = Clip(UiFont.Bold, Title, _title.FontSize, textWidth, 1);
        _text!.Text = Clip(UiFont.Regular, Body, _text.FontSize, textWidth, 2);
    }
}
