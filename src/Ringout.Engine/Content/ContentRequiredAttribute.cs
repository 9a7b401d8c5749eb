namespace Ringout.Engine.Content;

/// <summary>
/// Marks a field or property that every content file of its type must give. A file without it
/// fails to load with a <see cref="ContentException"/> naming the file and the field. (C#
/// <c>required</c> members are required as well.)
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class ContentRequiredAttribute : Attribute
{
}

/// <summary>
/// A content type that checks its own values (ranges, table sizes) once loaded. Throw a
/// <see cref="ContentException"/> built with the field name; the loader adds the file.
/// Nested objects are checked too, innermost first.
/// </summary>
public interface IValidatable
{
    void Validate();
}
