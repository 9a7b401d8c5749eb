using Ringout.Engine.Content;
using Ringout.Engine.Core;

namespace Ringout.Game.Progression;

/// <summary>What landing on a cell of a prize wheel gives.</summary>
public enum RouletteType
{
    Exp15 = 0,
    Exp20 = 1,
    Exp30 = 2,
    Exp50 = 3,
    Exp100 = 4,
    /// <summary>The jackpot: a hundred times the round's score.</summary>
    Exp1000 = 5,
    /// <summary>Switches to the bonus wheel.</summary>
    Treasure = 6,
    /// <summary>One picture piece.</summary>
    Piece = 7,
}

/// <summary>One cell of a wheel, in wheel order.</summary>
public sealed class RouletteCellData
{
    public RouletteType rewardType { get; init; }

    /// <summary>The cell with the lowest value faces the pointer when the wheel opens.</summary>
    public int sortOrder { get; init; }

    public Color cellColor { get; init; } = Color.White;

    /// <summary>Slice width in percent of a full turn.</summary>
    public float displayPercent { get; init; }

    /// <summary>Chance in percent; rounded to a whole number before use.</summary>
    public float chancePercent { get; init; }
}

/// <summary>One prize wheel: its cells and, per reward kind, the label, icon and label style.</summary>
public sealed class RouletteData : IValidatable
{
    [ContentRequired]
    public List<RouletteCellData> items { get; init; } = [];

    /// <summary>Cell label per <see cref="RouletteType"/> value.</summary>
    [ContentRequired]
    public string[] RouletteTypeNames { get; init; } = [];

    /// <summary>Cell icon per <see cref="RouletteType"/> value (a glyph), null or empty for none.</summary>
    public string?[] RouletteTypeIcons { get; init; } = [];

    /// <summary>True: the label uses the smaller sub-text style.</summary>
    public bool[] RouletteTypeSubText { get; init; } = [];

    public string NameOf(RouletteType t) => At(RouletteTypeNames, (int)t) ?? t.ToString();

    public string? IconOf(RouletteType t) => At(RouletteTypeIcons, (int)t) is { Length: > 0 } s ? s : null;

    public bool IsSubText(RouletteType t) => (int)t < RouletteTypeSubText.Length && RouletteTypeSubText[(int)t];

    public void Validate()
    {
        if (items.Count == 0) throw new ContentException(nameof(items), "a wheel needs at least one cell");
        float display = 0f, chance = 0f;
        foreach (var c in items)
        {
            if (c.displayPercent <= 0f) throw new ContentException(nameof(items), "every slice needs a width above 0");
            if (c.chancePercent < 0f) throw new ContentException(nameof(items), "a chance cannot be negative");
            display += c.displayPercent;
            chance += MathF.Round(c.chancePercent, MidpointRounding.ToEven);
        }
        if (MathF.Abs(display - 100f) > 0.01f) throw new ContentException(nameof(items), "slice widths add up to " + display + ", not 100");
        if (MathF.Abs(chance - 100f) > 0.01f) throw new ContentException(nameof(items), "rounded chances add up to " + chance + ", not 100");
        int kinds = Enum.GetValues<RouletteType>().Length;
        if (RouletteTypeNames.Length < kinds) throw new ContentException(nameof(RouletteTypeNames), "needs a label for each of the " + kinds + " reward kinds");
    }

    private static T? At<T>(T[] table, int i) => i >= 0 && i < table.Length ? table[i] : default;
}

/// <summary>The two wheels of the roulette, read from "progression/roulette.json".</summary>
public sealed class RouletteConfigData
{
    public const string ContentPath = "progression/roulette.json";

    [ContentRequired]
    public RouletteData main { get; init; } = new();

    [ContentRequired]
    public RouletteData bonus { get; init; } = new();

    /// <summary>Seconds of the main turn and of the final slow turn.</summary>
    public float timeInterval { get; init; } = 1f;
    public float endingTimeInterval { get; init; } = 0.5f;

    /// <summary>Whole turns added to every spin, in degrees.</summary>
    public float Rots { get; init; } = 3600f;

    /// <summary>Degrees of the final slow turn.</summary>
    public float engingRot { get; init; } = 5f;

    /// <summary>Step of the fallback angle when no cell was drawn.</summary>
    public int rotInterval { get; init; } = 12;

    public bool isClockwise { get; init; }

    public static RouletteConfigData Load(string path = ContentPath) => ContentLoader.Load<RouletteConfigData>(path);
}
