using Platform;

namespace BallotRoad.Ui;

/// <summary>The game's named colours. Widgets, pictures and panels take them from here, so one colour has one name.</summary>
public static class Palette
{
    // The two sides of every race.
    public static readonly Color PlayerBlue = Color.FromHex(0x2F7BF0);
    public static readonly Color PlayerBlueLight = Color.FromHex(0x6FB2FF);
    public static readonly Color PlayerBlueDark = Color.FromHex(0x1B4FB8);
    /// <summary>The store's darker blue: headers and the selected tab.</summary>
    public static readonly Color DeepBlue = Color.FromHex(0x1C5BC8);
    public static readonly Color RivalRed = Color.FromHex(0xE8423F);
    public static readonly Color RivalRedLight = Color.FromHex(0xFF7A6E);
    public static readonly Color RivalRedDark = Color.FromHex(0xA81E24);

    // Text and outlines, darkest first.
    /// <summary>The ad overlay's text.</summary>
    public static readonly Color Night = Color.FromHex(0x111827);
    /// <summary>The HUD's dark text and every HUD outline.</summary>
    public static readonly Color Ink = Color.FromHex(0x1B2434);
    /// <summary>The store's and the services' dark text.</summary>
    public static readonly Color Charcoal = Color.FromHex(0x1F2937);
    /// <summary>Body text of a notification toast.</summary>
    public static readonly Color Steel = Color.FromHex(0x374151);
    /// <summary>The HUD's quiet captions.</summary>
    public static readonly Color Slate = Color.FromHex(0x5B6B82);
    /// <summary>The store's and the services' quiet captions.</summary>
    public static readonly Color Grey = Color.FromHex(0x6B7280);

    // Surfaces.
    /// <summary>HUD cards and toasts: white, barely see-through.</summary>
    public static readonly Color Paper = new(1, 1, 1, 0.97f);
    /// <summary>The store's page background.</summary>
    public static readonly Color Snow = Color.FromHex(0xF7F9FD);
    /// <summary>The store's item tiles.</summary>
    public static readonly Color Tile = Color.FromHex(0xE3ECFB);
    /// <summary>An unlit page dot in the store.</summary>
    public static readonly Color Frost = Color.FromHex(0xC5D3EA);
    /// <summary>Dark see-through plates behind white text (coin pill, level strip, vote bars).</summary>
    public static readonly Color Shade = new(0.06f, 0.08f, 0.14f, 0.55f);
    /// <summary>The drop shadow under outlined HUD text.</summary>
    public static readonly Color TextShadow = new(0, 0, 0, 0.35f);
    /// <summary>Draws nothing but can still catch the pointer.</summary>
    public static readonly Color Clear = new(1, 1, 1, 0);

    // Accents.
    public static readonly Color Orange = Color.FromHex(0xFF8A1E);
    public static readonly Color Purple = Color.FromHex(0x8E4FE0);
    /// <summary>The store's and the services' green.</summary>
    public static readonly Color Green = Color.FromHex(0x27AE60);
    /// <summary>The HUD's green: success, the vibration switch, passed levels.</summary>
    public static readonly Color Leaf = Color.FromHex(0x2DBE5C);
    /// <summary>The HUD pictures' gold.</summary>
    public static readonly Color Gold = Color.FromHex(0xFFC928);
    /// <summary>The store's gold.</summary>
    public static readonly Color Honey = Color.FromHex(0xFFC93C);
    /// <summary>The winner's caption.</summary>
    public static readonly Color Sunflower = Color.FromHex(0xFFD23F);
    /// <summary>The services' yellow: the ad tag and progress, the banner.</summary>
    public static readonly Color Sun = Color.FromHex(0xF2C94C);
    /// <summary>The store's warning red.</summary>
    public static readonly Color Red = Color.FromHex(0xE53935);
    /// <summary>The services' and the sandboxes' red: the ad badge, warning buttons.</summary>
    public static readonly Color Coral = Color.FromHex(0xEB5757);
    /// <summary>An unlit rating star.</summary>
    public static readonly Color Pebble = Color.FromHex(0xC9CED6);
    /// <summary>The services' blue: toast badges, the banner, the ad's car.</summary>
    public static readonly Color Azure = Color.FromHex(0x2F80ED);

    // The sandboxes' stand-in sky.
    public static readonly Color SkyClear = Color.FromHex(0x87C6F0);
    public static readonly Color SkyTop = Color.FromHex(0x6FB6EE);
    public static readonly Color SkyBottom = Color.FromHex(0xD8EEFB);
}
