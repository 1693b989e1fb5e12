namespace Propwash.Game.Input;

/// <summary>
/// The words that name a stick mode ("MODE 2", "РЕЖИМ 2", …), one per language column: 0 default,
/// 1 Russian, 2 Indonesian, 3 Portuguese.
/// </summary>
internal static class ModeCaptions
{
    private static readonly string[] Words = ["MODE", "РЕЖИМ", "MODE", "MODO"];

    /// <summary>The word for "mode" in language column <paramref name="languageIndex"/> (0 to 3).</summary>
    public static string Word(int languageIndex) => Words[Math.Clamp(languageIndex, 0, Words.Length - 1)];

    /// <summary>The caption of mode <paramref name="mode"/> in language column <paramref name="languageIndex"/>.</summary>
    public static string Caption(int mode, int languageIndex) => Word(languageIndex) + " " + mode.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
