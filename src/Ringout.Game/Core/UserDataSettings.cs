using Ringout.Engine.Content;

namespace Ringout.Game.Core;

/// <summary>
/// Build settings of the user data file, from <c>content/core/userdata.json</c>. The salt is the
/// same in every build; changing it makes every existing save unreadable.
/// </summary>
public sealed class UserDataSettings : IValidatable
{
    /// <summary>The settings file, relative to the content root.</summary>
    public const string File = "core/userdata.json";

    /// <summary>Length of the salt in bytes.</summary>
    public const int SaltLength = 32;

    /// <summary>The key-derivation salt, Base64 of <see cref="SaltLength"/> bytes.</summary>
    [ContentRequired]
    public string UserDataSalt = string.Empty;

    /// <summary>The decoded salt.</summary>
    public byte[] Salt { get; private set; } = [];

    /// <summary>Loads and checks the settings file from the content folder <paramref name="root"/> (the shipped one when null).</summary>
    public static UserDataSettings Load(string? root = null) => ContentLoader.Load<UserDataSettings>(File, root);

    public void Validate()
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(UserDataSalt ?? string.Empty);
        }
        catch (FormatException)
        {
            throw new ContentException(nameof(UserDataSalt), "is not Base64 text");
        }
        if (bytes.Length != SaltLength)
            throw new ContentException(nameof(UserDataSalt), "must hold " + SaltLength + " bytes, not " + bytes.Length);
        Salt = bytes;
    }
}
