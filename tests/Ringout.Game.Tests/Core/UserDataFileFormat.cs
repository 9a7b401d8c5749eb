using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Ringout.Engine.Content;

namespace Ringout.Game.Tests.Core;

/// <summary>
/// The save file's format written out with the standard library alone, so the tests check the
/// bytes on disk rather than our own code reading back what it wrote.
/// </summary>
internal static class UserDataFileFormat
{
    public static byte[] Salt()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(ContentPaths.Resolve("core/userdata.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return Convert.FromBase64String(doc.RootElement.GetProperty("UserDataSalt").GetString()!);
    }

    public static byte[] Key(string deviceId)
        => Rfc2898DeriveBytes.Pbkdf2(Encoding.ASCII.GetBytes(deviceId), Salt(), 1000, HashAlgorithmName.SHA1, 32);

    public static string Decrypt(byte[] file, string deviceId)
    {
        using var aes = Aes.Create();
        aes.Key = Key(deviceId);
        var plain = aes.DecryptCbc(file.AsSpan(16), file.AsSpan(0, 16), PaddingMode.PKCS7);
        Assert.False(plain.Length >= 3 && plain[0] == 0xEF && plain[1] == 0xBB && plain[2] == 0xBF, "no byte-order mark");
        return new UTF8Encoding(false, true).GetString(plain);
    }

    public static byte[] Encrypt(string json, string deviceId, byte[]? iv = null)
    {
        iv ??= RandomNumberGenerator.GetBytes(16);
        using var aes = Aes.Create();
        aes.Key = Key(deviceId);
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(json), iv, PaddingMode.PKCS7);
        return [.. iv, .. cipher];
    }
}
