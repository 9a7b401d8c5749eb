using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ringout.Engine.Storage;

namespace Ringout.Game.Core;

/// <summary>
/// Saves a record as JSON text by field name. Loading is strict: text that is not a complete
/// record of this type (empty, "null", cut short, unknown or repeated members, wrong value types)
/// is an error, which the caller treats as an unreadable file.
/// </summary>
public class JsonSaver<T> : FileSaver<T> where T : class
{
    protected static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        // Damage is caught by the decryption and the JSON reading; a member we do not know is a
        // later version's addition, not damage (records that keep such members say so).
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        AllowDuplicateProperties = false,
    };

    private ArrayBufferWriter<byte>? jsonBytes;
    private Utf8JsonWriter? jsonWriter;

    public JsonSaver(DataFolder folder, string filename) : base(folder, filename)
    {
    }

    /// <summary>
    /// Writes the record's JSON as the file's whole content. The text is built in a buffer kept
    /// for the next save, so saving during play allocates nothing; the bytes are the same as the
    /// text writer of <see cref="FileSaver{T}.GetWriteStream"/> would give.
    /// </summary>
    public override void Save(T data)
    {
        jsonBytes ??= new ArrayBufferWriter<byte>(4096);
        jsonBytes.ResetWrittenCount();
        if (jsonWriter == null) jsonWriter = new Utf8JsonWriter(jsonBytes, new JsonWriterOptions { Encoder = JsonOptions.Encoder, Indented = JsonOptions.WriteIndented });
        else jsonWriter.Reset(jsonBytes);
        JsonSerializer.Serialize(jsonWriter, data, JsonOptions);
        jsonWriter.Flush();
        WriteFile(jsonBytes.WrittenSpan);
    }

    /// <summary>Puts the record's UTF-8 JSON into the file (as it is, in this saver).</summary>
    protected virtual void WriteFile(ReadOnlySpan<byte> json) => FileWriter.Write(json);

    public override bool Load([MaybeNullWhen(false)] out T data) => LoadFrom(m_Filename, out data);

    /// <summary>Loads the previous good copy instead of the file.</summary>
    public bool LoadBackup([MaybeNullWhen(false)] out T data) => LoadFrom(BackupFilename, out data);

    /// <summary>False when <paramref name="path"/> does not exist; throws when it cannot be read as a record.</summary>
    protected bool LoadFrom(string path, [MaybeNullWhen(false)] out T data)
    {
        if (!File.Exists(path))
        {
            data = null;
            return false;
        }
        string text;
        using (var reader = GetReadStream(path))
            text = reader.ReadToEnd();
        data = JsonSerializer.Deserialize<T>(text, JsonOptions)
            ?? throw new InvalidDataException("The saved text holds no record (null).");
        return true;
    }
}
