using Ringout.Engine.Content;

namespace Ringout.Game.Services;

/// <summary>Localised text with a fallback, for the services and the catalogue.</summary>
internal static class Phrases
{
    /// <summary>The text under <paramref name="key"/> when <paramref name="table"/> has one, else <paramref name="fallback"/>.</summary>
    public static string GetOr(PhraseTable table, string key, string fallback) =>
        table.TryGet(key, out var text) ? text : fallback;
}
