/*
 * Builds the coin pill in the top left corner and the settings gear with its menu in the top
 * right, and stores in the UIController the labels, toggles and animator it drives later. Flipping
 * the gear has two effects: UIController.SettingsToggle plays the open or close animation, while
 * ToggleLook turns the icon and lets the menu take input. SwitchRow makes the three on/off rows,
 * whose listeners pass the player's choice to the UIController. Building has to be done before
 * UIController.Start runs, since Start skips toggles that are still null.
 */
using System.Numerics;
using BallotRoad.Art;
using Platform;
using static BallotRoad.Ui.Palette;
using static BallotRoad.Ui.Widgets;

namespace BallotRoad.Frame;

/// <summary>The coin pill, the settings gear and the menu it opens.</summary>
public static partial class HudBuilder
{
    static void BuildTopBar(Transform canvas, UIController ui)
    {
        var left = UiRect.Create(canvas, "TopLeft").Place(new Vector2(0, 1), Vector2.Zero, new Vector2(500, 160), new Vector2(0, 1));
        left.SceneObject.AddBehaviour<HudFit>();
        var pill = Pic(left.Transform, "Coins", null, Vector2.Zero, Shade);
        pill.Rounded(50);
        pill.Rect.Place(new Vector2(0, 1), new Vector2(46, -30), new Vector2(300, 100), new Vector2(0, 1));
        var coin = Pic(pill.Transform, "coin", Icons.Coin, new Vector2(124));
        coin.Rect.Place(new Vector2(0, 0.5f), new Vector2(-30, 0), new Vector2(124, 124), new Vector2(0, 0.5f));
        var coins = InkText(pill.Transform, "txtOverallDiamonds", "0", 66, Color.White, TextAnchor.MiddleLeft, 5);
        coins.Rect.Fill(112, 0, 24, 0);
        // The font may shrink from 66 to 36 so that a long amount stays between the insets; the
        // left one keeps clear of the coin, which reaches 94 units into the pill.
        coins.AutoSize = true;
        coins.MinFontSize = 36;
        ui.txtOverallDiamonds = coins;

        var right = UiRect.Create(canvas, "TopRight").Place(new Vector2(1, 1), Vector2.Zero, new Vector2(520, 644), new Vector2(1, 1));
        right.SceneObject.AddBehaviour<HudFit>();
        var gear = UiRect.Create(right.Transform, "toggleSettings").Place(new Vector2(1, 1), new Vector2(-30, -26), new Vector2(110, 110), new Vector2(1, 1));
        var gearFace = gear.SceneObject.AddBehaviour<Image>();
        gearFace.Sprite = Sprites.Circle;
        gearFace.Color = Purple;
        var settingsToggle = gear.SceneObject.AddBehaviour<Toggle>();
        settingsToggle.TargetGraphic = gearFace;
        var gearIcon = Pic(gear.Transform, "gear", Sprites.Gear, Vector2.Zero);
        gearIcon.Rect.Fill(20, 20, 20, 20);
        var gearLook = gear.SceneObject.AddBehaviour<ToggleLook>();
        // ToggleLook does nothing while its toggle is null and otherwise reads its fields again in
        // each LateUpdate, so the menu group can be added to it further down.
        gearLook.toggle = settingsToggle; gearLook.turn = gearIcon.Transform;
        ui.toggleSettings = settingsToggle;

        // The menu pops out of the gear; it rests shut.
        var menu = UiRect.Create(right.Transform, "Settings").Place(new Vector2(1, 1), new Vector2(-30, -150), new Vector2(440, 734), new Vector2(1, 1));
        var anim = menu.SceneObject.AddBehaviour<Animator>();
        anim.DefaultState = "settings_closed";
        ui.animSettings = anim;
        var panel = UiRect.Create(menu.Transform, "panel").Place(new Vector2(1, 1), Vector2.Zero, new Vector2(440, 734), new Vector2(1, 1));
        // The group shares the gear's state: with the menu shut it neither reacts nor blocks the
        // pointer, so a closed menu can't swallow touches.
        gearLook.opens = panel.SceneObject.AddBehaviour<CanvasGroup>();
        Card(panel.Transform, Paper, 46, catchPointer: true);
        var title = InkText(panel.Transform, "title", "SETTINGS", 48, Slate);
        title.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(400, 60), new Vector2(0.5f, 1));
        ui.toggleAudio = SwitchRow(panel.Transform, "toggleAudio", "SOUND", Sprites.SpeakerOn, Sprites.SpeakerOff, PlayerBlue, -96);
        ui.toggleVibrate = SwitchRow(panel.Transform, "toggleVibrate", "VIBRATION", Sprites.Vibration, HudPictures.VibrationOff, Leaf, -220);
        ui.toggleReminders = SwitchRow(panel.Transform, "toggleReminders", "REMINDERS", BallotRoad.Services.ReminderIcons.BellOn, BallotRoad.Services.ReminderIcons.BellOff, Orange, -344);
        // Rows step down by 124 units: -96, -220, -344 and this one at -468. A switch row is 112
        // high, which leaves 12 between neighbours, so a new row also means moving the rate button
        // and enlarging the panel.
        QualityMenuRow.Build(panel.Transform, -468);
        var rate = Button.Create(panel.Transform, "btnRate", "RATE US", Orange, 50, 40);
        rate.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -616), new Vector2(390, 96), new Vector2(0.5f, 1));
        var links = panel.SceneObject.AddBehaviour<SettingsMenuLinks>();
        links.settings = settingsToggle;
        rate.OnClick.AddListener(links.OpenRating);
        // The menu's state follows the gear's switch; the two sound and haptics switches store their choice.
        settingsToggle.OnValueChanged.AddListener(ui.SettingsToggle);
        ui.toggleAudio.OnValueChanged.AddListener(ui.AudioToggle);
        ui.toggleVibrate.OnValueChanged.AddListener(ui.VibrateToggle);
        ui.toggleReminders.OnValueChanged.AddListener(ui.RemindersToggle);
        // The switches start on without raising OnValueChanged; the listeners are already
        // attached, and a notice here would write these defaults over the player's stored choices.
        ui.toggleAudio.SetIsOnWithoutNotify(true);
        ui.toggleVibrate.SetIsOnWithoutNotify(true);
        ui.toggleReminders.SetIsOnWithoutNotify(true);
    }

    /// <summary>
    /// Makes one row with a clear image as the toggle's graphic. The two faces lie on the same
    /// spot, and ToggleLook keeps just the one that matches the state active.
    /// </summary>
    static Toggle SwitchRow(Transform panel, string name, string caption, Texture2D onIcon, Texture2D offIcon, Color onColor, float y)
    {
        var root = UiRect.Create(panel, name).Place(new Vector2(0, 1), new Vector2(26, y), new Vector2(390, 112), new Vector2(0, 1));
        var hit = root.SceneObject.AddBehaviour<Image>();
        hit.Color = Color.Clear;
        var toggle = root.SceneObject.AddBehaviour<Toggle>();
        toggle.TargetGraphic = hit;
        SceneObject Face(string faceName, Color color, Texture2D icon)
        {
            var face = Pic(root.Transform, faceName, Sprites.Circle, new Vector2(104), color);
            face.Rect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(104), new Vector2(0, 0.5f));
            var i = Pic(face.Transform, "icon", icon, Vector2.Zero);
            i.Rect.Fill(22, 22, 22, 22);
            return face.SceneObject;
        }
        var look = root.SceneObject.AddBehaviour<ToggleLook>();
        look.toggle = toggle;
        look.onLook = Face("on", onColor, onIcon);
        look.offLook = Face("off", Color.FromHex(0xA3AEBD), offIcon);
        var label = InkText(root.Transform, "caption", caption, 50, Ink, TextAnchor.MiddleLeft);
        label.Rect.Fill(128, 0, 0, 0);
        // Longer captions shrink to the row rather than run past the card.
        label.AutoSize = true;
        label.MinFontSize = 36;
        return toggle;
    }
}
