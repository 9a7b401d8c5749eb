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

    // Kept between saves, so a save during play allocates nothing (see WriteFile).
    private byte[]? key;
    private ICryptoTransform? encryptor;
    private readonly byte[] chain = new byte[k_InitializationVectorLength];
    private byte[] plain = [];
    private byte[] sealedFile = [];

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

    /// <summary>
    /// The file as <see cref="GetWriteStream"/> writes it (vector, then the ciphertext), built in
    /// buffers kept for the next save. One encryptor serves every save: in CBC each block is
    /// encrypted after mixing in the block before it, so an encryptor that carries on from the last
    /// save's final block gives exactly this save's ciphertext when that block and the fresh vector
    /// are mixed into the first plaintext block.
    /// </summary>
    protected override void WriteFile(ReadOnlySpan<byte> json)
    {
        const int block = k_InitializationVectorLength;
        int padded = (json.Length / block + 1) * block; // PKCS#7 always adds 1..16 bytes
        if (plain.Length < padded) plain = new byte[padded * 2];
        if (sealedFile.Length < block + padded) sealedFile = new byte[(block + padded) * 2];
        json.CopyTo(plain);
        plain.AsSpan(json.Length, padded - json.Length).Fill((byte)(padded - json.Length));

        var iv = sealedFile.AsSpan(0, block);
        RandomNumberGenerator.Fill(iv);
        for (int i = 0; i < block; i++) plain[i] ^= (byte)(iv[i] ^ chain[i]);
        try
        {
            encryptor ??= CreateChainedEncryptor();
            encryptor.TransformBlock(plain, 0, padded, sealedFile, block);
        }
        catch
        {
            // The encryptor's place in the chain is unknown now: start a fresh one next time.
            encryptor?.Dispose();
            encryptor = null;
            Array.Clear(chain);
            throw;
        }
        sealedFile.AsSpan(padded, block).CopyTo(chain);
        FileWriter.Write(sealedFile.AsSpan(0, block + padded));
    }

    private ICryptoTransform CreateChainedEncryptor()
    {
        Array.Clear(chain);
        using var aes = Aes.Create();
        aes.BlockSize = 128;
        aes.KeySize = k_KeyLength * 8;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.None;
        return aes.CreateEncryptor(Key(), chain);
    }

    /// <summary>The key of this device and salt, derived once (the folder resolves its device id once).</summary>
    private byte[] Key() => key ??= DeriveKey(GetUniqueDeviceBytes(), s_Salt);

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
        aes.Key = Key();
        aes.IV = iv;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        return aes;
    }
}
