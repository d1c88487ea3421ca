using Kerbline.Engine;

namespace Kerbline.UI;

/// <summary>
/// The one look of every screen: night-road blues with a hot orange for what the player should press.
/// Sizes are canvas units of the portrait 1080 × 1920 layout; at 540 × 960 they halve, so body text stays
/// at 22 pixels or more.
/// </summary>
public static class UiTheme
{
    public static readonly Color background = Rgb(0x12, 0x16, 0x2B);
    public static readonly Color backgroundBand = Rgb(0x1B, 0x21, 0x3D);
    public static readonly Color panel = Rgb(0x24, 0x2C, 0x4F);
    public static readonly Color panelEdge = Rgb(0x3A, 0x45, 0x78);
    public static readonly Color primary = Rgb(0xFF, 0x8A, 0x1F);
    public static readonly Color primaryDark = Rgb(0xB8, 0x57, 0x00);
    public static readonly Color secondary = Rgb(0x2F, 0x3A, 0x6B);
    public static readonly Color secondaryEdge = Rgb(0x55, 0x64, 0xA8);
    public static readonly Color text = Rgb(0xF5, 0xF6, 0xFF);
    public static readonly Color textMuted = Rgb(0x9A, 0xA3, 0xC7);
    public static readonly Color textOnPrimary = Rgb(0x2A, 0x12, 0x00);
    public static readonly Color coin = Rgb(0xFF, 0xD1, 0x3B);
    public static readonly Color success = Rgb(0x3D, 0xD6, 0x8C);
    public static readonly Color fail = Rgb(0xFF, 0x4D, 0x5E);
    public static readonly Color scrim = new(0.03f, 0.04f, 0.09f, 0.78f);
    public static readonly Color roadLine = Rgb(0xFF, 0xD1, 0x3B, 0x30);

    public const float titleSize = 150;
    public const float headingSize = 84;
    public const float buttonTextSize = 60;
    public const float bodySize = 48;
    public const float smallSize = 40;

    public const float margin = 60;
    public const float spacing = 36;
    public const float buttonWidth = 760;
    public const float buttonHeight = 150;
    public const float edge = 6;

    private static Color Rgb(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
