using System.Globalization;

namespace TruckDelivery.Engine.Ui;

/// <summary>
/// Whole numbers as text, made once: a readout that changes every frame (engine speed, road speed)
/// would otherwise make a new string every time it moves.
/// </summary>
public static class NumberTexts
{
    /// <summary>0 up to this (exclusive) come from the table; others are formatted as asked.</summary>
    public const int Cached = 10_000;

    private static readonly string[] Texts = Build();

    public static string Of(int value) => (uint)value < Cached ? Texts[value] : value.ToString(CultureInfo.InvariantCulture);

    private static string[] Build()
    {
        var texts = new string[Cached];
        for (var i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
