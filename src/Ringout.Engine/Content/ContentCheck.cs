namespace Ringout.Engine.Content;

/// <summary>
/// Range checks for validators. Each throws a <see cref="ContentException"/> naming the field and
/// the value found, so a tuning value that would break a formula in the middle of a round stops
/// the load instead. NaN and infinities fail every check.
/// </summary>
public static class ContentCheck
{
    public static void Finite(float value, string field)
    {
        if (!float.IsFinite(value)) throw new ContentException(field, "must be a finite number (found " + Show(value) + ")");
    }

    public static void Positive(float value, string field)
    {
        if (!(value > 0f) || !float.IsFinite(value)) throw new ContentException(field, "must be above 0 (found " + Show(value) + ")");
    }

    public static void NotNegative(float value, string field)
    {
        if (!(value >= 0f) || !float.IsFinite(value)) throw new ContentException(field, "must be 0 or more (found " + Show(value) + ")");
    }

    /// <summary>A factor in (0, 1].</summary>
    public static void Fraction(float value, string field)
    {
        if (!(value > 0f && value <= 1f)) throw new ContentException(field, "must lie above 0 and at most 1 (found " + Show(value) + ")");
    }

    public static void AtLeast(float value, float min, string field)
    {
        if (!(value >= min) || !float.IsFinite(value)) throw new ContentException(field, "must be " + Show(min) + " or more (found " + Show(value) + ")");
    }

    public static void InRange(float value, float min, float max, string field)
    {
        if (!(value >= min && value <= max)) throw new ContentException(field, "must lie in " + Show(min) + ".." + Show(max) + " (found " + Show(value) + ")");
    }

    public static void AtLeast(int value, int min, string field)
    {
        if (value < min) throw new ContentException(field, "must be " + min + " or more (found " + value + ")");
    }

    private static string Show(float value) => value.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
}
