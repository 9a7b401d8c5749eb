using System.Security.Cryptography;
using System.Text;
using Ringout.Engine.Storage;

namespace Ringout.Game.Core;

/// <summary>
/// A JSON saver whose file is encrypted for this device: 16 random bytes of initialisation vector,
/// then the AES-256-CBC (PKCS#7) ciphertext of the UTF-8 JSON. The key is PBKDF2-HMAC-SHA1 of the
/// device id (ASCII) with the build's salt, 1000 iterations, so a file copied to another machine
/// cannot be read there.
/// </summary>
public class EncryptedJsonSaver<T> : JsonSaver<T> where T : class
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The name the game's design gives.")]
    public const int k_KeyLength = 32;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The name the game's design gives.")]
    public const int k_InitializationVectorLength = 16;
    public const int Iterations = 1000;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The name the game's design gives.")]
    private readonly byte[] s_Salt;

    /// <summary>Uses the salt of the content's user data settings.</summary>
    /// <exception cref="Ringout.Engine.Content.ContentException">The settings file is missing or wrong.</exception>
    public EncryptedJsonSaver(DataFolder folder, string filename) : this(folder, filename, UserDataSettings.Load().Salt)
    {
    }

    public EncryptedJsonSaver(DataFolder folder, string filename, byte[] salt) : base(folder, filename)
    {
        ArgumentNullException.ThrowIfNull(salt);
        if (salt.Length != UserDataSettings.SaltLength)
            throw new ArgumentException("The salt must be " + UserDataSettings.SaltLength + " bytes.", nameof(salt));
        s_Salt = (byte[])salt.Clone();
    }

    /// <summary>The device id as the key password: its ASCII bytes.</summary>
    public byte[] GetUniqueDeviceBytes() => Encoding.ASCII.GetBytes(Folder.DeviceId);

    /// <summary>The AES key of this device and salt.</summary>
    public static byte[] DeriveKey(byte[] password, byte[] salt)
        => Rfc2898DeriveBytes.Pbkdf2(password, salt, Iterations, HashAlgorithmName.SHA1, k_KeyLength);

    public override TextWriter GetWriteStream()
    {
        var target = OpenAtomicWrite();
        try
        {
            var iv = RandomNumberGenerator.GetBytes(k_InitializationVectorLength);
            using var aes = CreateAes(iv);
            target.Write(iv);
            var crypto = new CryptoStream(target, aes.CreateEncryptor(), CryptoStreamMode.Write);
            return new StreamWriter(crypto, Utf8NoBom);
        }
        catch
        {
            AbandonPendingWrite();
            target.Dispose();
            throw;
        }
    }

    public override TextReader GetReadStream(string path)
    {
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        try
        {
            var iv = new byte[k_InitializationVectorLength];
            file.ReadExactly(iv);
            using var aes = CreateAes(iv);
            var crypto = new CryptoStream(file, aes.CreateDecryptor(), CryptoStreamMode.Read);
            return new StreamReader(crypto, StrictUtf8);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    private Aes CreateAes(byte[] iv)
    {
        var aes = Aes.Create();
        aes.BlockSize = 128;
        aes.KeySize = k_KeyLength * 8;
        aes.Key = DeriveKey(GetUniqueDeviceBytes(), s_Salt);
        aes.IV = iv;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        return aes;
    }
}
