using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Ringout.Engine.Content;

/// <summary>
/// Reads content JSON into the game's types by field name: public fields and properties, names
/// exactly as written in the type, enums as numbers or names, comments and trailing commas
/// allowed. Files are checked when loaded, so a broken table stops the build's tests rather than
/// a round: a missing required member, a value of the wrong type, a member the type does not
/// have (a typo) or a failed <see cref="IValidatable.Validate"/> throws a
/// <see cref="ContentException"/> naming the file and the field.
/// </summary>
public static class ContentLoader
{
    /// <summary>The options every content file is read with.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>Loads <paramref name="relativePath"/> ('/' separators) from <paramref name="root"/>, the shipped content when null.</summary>
    public static T Load<T>(string relativePath, string? root = null) => LoadFile<T>(ContentPaths.Resolve(relativePath, root), relativePath);

    /// <summary>Loads a file by full path; <paramref name="displayName"/> is the name errors use.</summary>
    public static T LoadFile<T>(string fullPath, string? displayName = null)
    {
        var name = displayName ?? fullPath;
        string text;
        try
        {
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(name, null, "cannot be read (" + e.Message + ")", e);
        }
        return Parse<T>(text, name);
    }

    /// <summary>Reads JSON text as content; <paramref name="fileName"/> names it in errors.</summary>
    public static T Parse<T>(string json, string fileName)
    {
        try
        {
            var value = JsonSerializer.Deserialize<T>(json, Options);
            if (value is null) throw new ContentException(fileName, null, "holds null instead of a " + typeof(T).Name);
            return value;
        }
        catch (ContentException e)
        {
            throw string.IsNullOrEmpty(e.File) ? e.InFile(fileName) : e;
        }
        catch (JsonException e)
        {
            throw new ContentException(fileName, FieldOf(e), Describe(e), e);
        }
        catch (InvalidOperationException e)
        {
            // A type the serializer cannot build at all: a fault of the code, reported the same way.
            throw new ContentException(fileName, null, e.Message, e);
        }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            AllowDuplicateProperties = false,
            RespectNullableAnnotations = true,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { MarkRequiredAndValidate } },
        };
        options.Converters.Add(new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: true));
        options.MakeReadOnly();
        return options;
    }

    private static void MarkRequiredAndValidate(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (var p in info.Properties)
        {
            if (p.AttributeProvider?.IsDefined(typeof(ContentRequiredAttribute), inherit: true) == true)
                p.IsRequired = true;
        }
        if (typeof(IValidatable).IsAssignableFrom(info.Type))
        {
            var previous = info.OnDeserialized;
            info.OnDeserialized = obj =>
            {
                previous?.Invoke(obj);
                ((IValidatable)obj).Validate();
            };
        }
    }

    private static string? FieldOf(JsonException e)
    {
        // "$.Extras[1]" → "Extras[1]"; the root itself has no field name.
        var path = e.Path;
        if (string.IsNullOrEmpty(path) || path == "$") path = null;
        else if (path.StartsWith("$.", StringComparison.Ordinal)) path = path[2..];

        const string marker = "missing required properties including: ";
        int at = e.Message.IndexOf(marker, StringComparison.Ordinal);
        if (at >= 0)
        {
            // The serializer names the missing members in quotes; report the first one.
            var rest = e.Message[(at + marker.Length)..];
            int open = rest.IndexOf('\'');
            int close = open >= 0 ? rest.IndexOf('\'', open + 1) : -1;
            if (close > open)
            {
                var member = rest[(open + 1)..close];
                return path == null ? member : path + "." + member;
            }
        }
        return path;
    }

    private static string Describe(JsonException e)
    {
        // The serializer's own text is precise; drop its trailing location, we give the field.
        var message = e.Message;
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
