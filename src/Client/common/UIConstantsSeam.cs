using Pitwall.Engine;

namespace Pitwall.Client.Common;

/// <summary>
/// The shared UI colours and the money sprite tag the number helpers pick from, until the UI constants land;
/// the defaults are the game's own values.
/// </summary>
public static class UIConstantsSeam
{
    public static Color WhiteColor { get; set; } = Rgb(240, 240, 240);
    public static Color PositiveColor { get; set; } = Rgb(131, 212, 87);
    public static Color NegativeColor { get; set; } = Rgb(244, 83, 83);
    public static Color PositiveColorOnWhite { get; set; } = Rgb(56, 135, 59);
    public static Color NegativeColorOnWhite { get; set; } = Rgb(186, 20, 20);
    public static Color NeutralColorOnWhite { get; set; } = Rgb(27, 31, 42);
    public static Color FinanceBackingPositiveColor { get; set; } = Rgb(102, 206, 45, 190);
    public static Color FinanceBackingNegativeColor { get; set; } = Rgb(206, 45, 45, 190);

    /// <summary>The inline sprite tag of the money icon.</summary>
    public static string CashIcon { get; set; } = "<sprite name=\"TMPMoneyIcon\">";

    private static Color Rgb(byte r, byte g, byte b, byte a = 255) => new(r, g, b, a);
}
