using System.Numerics;

namespace Platform;

/// <summary>
/// A button. A click is a press and a release over this same button (moving off and back before releasing still counts);
/// Enter or Space clicks it when keyboard navigation has selected it. Listeners of <see cref="OnClick"/> run under the
/// runtime's error policy, and a copy of a template calls the copy's behaviours.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        Press();
    }

    public override void OnSubmit()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        FlashPressed();
        Press();
    }

    void Press() => OnClick.InvokeGuarded(Runtime, $"Button.OnClick on '{SceneObject.Name}'");

    /// <summary>A rounded button of <paramref name="color"/> with an outlined caption filling it.</summary>
    public static Button Create(Transform parent, string name, string? caption, Color color, float fontSize = 60, float cornerRadius = 36)
    {
        var bg = Image.Create(parent, name, color).Rounded(cornerRadius);
        var b = bg.SceneObject.AddBehaviour<Button>();
        b.TargetGraphic = bg;
        if (caption != null)
        {
            var l = Label.Create(bg.Transform, "Caption", caption, fontSize);
            l.Rect.Fill(12, 6, 12, 6);
            l.AutoSize = true;
            l.MinFontSize = fontSize * 0.5f;
            l.Outlined(fontSize * 0.06f).Shadowed(new Vector2(0, -fontSize * 0.06f));
        }
        return b;
    }

    /// <summary>A round button of <paramref name="color"/> with a white icon in the middle.</summary>
    public static Button CreateIcon(Transform parent, string name, Texture2D icon, Color color, float size = 140)
    {
        var bg = Image.Create(parent, name, color, Sprites.Circle);
        bg.Rect.SizeDelta = new Vector2(size);
        var b = bg.SceneObject.AddBehaviour<Button>();
        b.TargetGraphic = bg;
        var i = Image.Create(bg.Transform, "Icon", Color.White, icon);
        i.Rect.Fill(size * 0.2f, size * 0.2f, size * 0.2f, size * 0.2f);
        i.PreserveAspect = true;
        i.RaycastTarget = false;
        return b;
    }
}
