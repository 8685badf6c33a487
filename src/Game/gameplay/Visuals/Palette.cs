using Dockside.Engine;

namespace Dockside;

/// <summary>The board's colours: one bright, distinct tint per <see cref="ColorType"/>.</summary>
public static class Palette
{
    /// <summary>The main tint of a colour (car bodies, container walls, ship hulls).</summary>
    public static Color Of(ColorType color) => color switch
    {
        ColorType.Red => Color.FromHex("#E8383D"),
        ColorType.Blue => Color.FromHex("#2F7BEA"),
        ColorType.YellowBlur => Color.FromHex("#F7E48B"),
        ColorType.BlueCyan => Color.FromHex("#5FD6E8"),
        ColorType.PinkBlur => Color.FromHex("#F7A6CF"),
        ColorType.Yellow => Color.FromHex("#FFC61A"),
        ColorType.Green => Color.FromHex("#3CC35A"),
        ColorType.Orange => Color.FromHex("#FF8A1F"),
        ColorType.Gray => Color.FromHex("#8E96A3"),
        ColorType.Purple => Color.FromHex("#8E44C9"),
        ColorType.PurpleBlur => Color.FromHex("#C9A6F2"),
        ColorType.DeepBlue => Color.FromHex("#1C2F8F"),
        _ => Color.FromHex("#DDDDDD"),
    };

    /// <summary>The path line of a set: the colour, a little lighter so it reads on the board.</summary>
    public static Color Line(ColorType color) => Color.Lerp(Of(color), Color.white, 0.15f);

    public static Color Lighter(Color c, float k) => Color.Lerp(c, Color.white, k);
    public static Color Darker(Color c, float k) => Color.Lerp(c, Color.black, k);
}
