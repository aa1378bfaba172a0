using System.Globalization;

namespace Bowline.Game.Combat;

/// <summary>
/// Decimal texts of small whole numbers made once, so health numbers change every hit without
/// building a new string each time. Larger numbers are rare and formatted on demand.
/// </summary>
public static class NumberTexts
{
    public const int CachedCount = 4096;

    private static readonly string[] Cache = Build();

    public static string Get(int number) =>
        number >= 0 && number < CachedCount ? Cache[number] : number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The text of the smallest whole number not below <paramref name="value"/>.</summary>
    public static string Ceiling(float value)
    {
        double c = Math.Ceiling(value);
        if (c >= int.MaxValue)
            return int.MaxValue.ToString(CultureInfo.InvariantCulture);
        return Get((int)c);
    }

    private static string[] Build()
    {
        var texts = new string[CachedCount];
        for (int i = 0; i < texts.Length; i++)
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
