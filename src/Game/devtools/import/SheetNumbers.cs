using System.Globalization;

namespace Caprivolt.Game.DevTools;

/// <summary>The number rules of the sheets, and the texts the export writes so that they read back exactly.</summary>
public static class SheetNumbers
{
    private static readonly NumberFormatInfo CommaDecimal = new() { NumberDecimalSeparator = ",", NegativeSign = "-", PositiveSign = "+" };

    public static bool TryInteger(string text, out int value)
        => int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out value);

    public static bool TryDecimal(string text, out float value)
        => float.TryParse(text.Replace('.', ','), NumberStyles.Float, CommaDecimal, out value) && float.IsFinite(value);

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Text(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
