namespace Ringout.Game.Services;

/// <summary>Localised text with a fallback, for the services and the catalogue.</summary>
internal static class Phrases
{
    /// <summary>Returns the text under <paramref name="key"/> when the phrase table has one, else <paramref name="fallback"/>.</summary>
    public static string GetOr(string key, string fallback) => fallback;

    public static bool Has(string key) => false;
}
