namespace Ringout.Engine.Content;

/// <summary>
/// A content file that cannot be used: missing, not JSON, a required field absent, a value of the
/// wrong type or out of range. The message names the file and, when known, the field.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? field, string problem, Exception? inner = null)
        : base(Compose(file, field, problem), inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    /// <summary>For validators, which know the field but not the file; the loader adds the file.</summary>
    public ContentException(string field, string problem)
        : this(string.Empty, field, problem)
    {
    }

    /// <summary>The content file, relative to the content root where possible; empty when not yet known.</summary>
    public string File { get; }

    /// <summary>The field, as a JSON path ("$.Skins[3].Name") or a plain name; null when the whole file is at fault.</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the file and field.</summary>
    public string Problem { get; }

    /// <summary>This error with the file filled in.</summary>
    public ContentException InFile(string file) => new(file, Field, Problem, InnerException);

    private static string Compose(string file, string? field, string problem)
    {
        var where = string.IsNullOrEmpty(file) ? "" : file;
        if (!string.IsNullOrEmpty(field)) where = where.Length == 0 ? "field " + field : where + ", field " + field;
        return where.Length == 0 ? problem : where + ": " + problem;
    }
}
