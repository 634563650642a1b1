using System.Security.Cryptography;
using System.Text;

namespace Whimsy.Engine.Storage;

/// <summary>
/// AES-256-GCM with a key derived (PBKDF2-SHA256) from the device identifier, so stored data
/// opens only on the device that wrote it and no key is ever stored. Each purpose derives its
/// own key. Sealed data is: version byte, 12-byte nonce, 16-byte tag, ciphertext.
/// </summary>
public sealed class DeviceKeyProtector
{
    private const byte FormatVersion = 1;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int Iterations = 100_000;
    private readonly byte[] _key;

    /// <summary>Derives the key for <paramref name="purpose"/> from <paramref name="deviceId"/>.</summary>
    public DeviceKeyProtector(string deviceId, string purpose)
    {
        ArgumentException.ThrowIfNullOrEmpty(deviceId);
        ArgumentException.ThrowIfNullOrEmpty(purpose);
        var salt = Encoding.UTF8.GetBytes("whimsy." + purpose);
        _key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(deviceId), salt, Iterations, HashAlgorithmName.SHA256, 32);
    }

    /// <summary>Encrypts and authenticates <paramref name="plain"/>.</summary>
    public byte[] Seal(ReadOnlySpan<byte> plain)
    {
        var sealedData = new byte[1 + NonceSize + TagSize + plain.Length];
        sealedData[0] = FormatVersion;
        var nonce = sealedData.AsSpan(1, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(_key, TagSize);
        aes.Encrypt(nonce, plain, sealedData.AsSpan(1 + NonceSize + TagSize), sealedData.AsSpan(1 + NonceSize, TagSize));
        return sealedData;
    }

    /// <summary>Decrypts data made by <see cref="Seal"/>; throws <see cref="CryptographicException"/> if it was altered or sealed elsewhere.</summary>
    public byte[] Open(ReadOnlySpan<byte> sealedData)
    {
        if (sealedData.Length < 1 + NonceSize + TagSize || sealedData[0] != FormatVersion)
            throw new CryptographicException("The data is not in the sealed format or is truncated.");
        var plain = new byte[sealedData.Length - 1 - NonceSize - TagSize];
        using var aes = new AesGcm(_key, TagSize);
        aes.Decrypt(sealedData.Slice(1, NonceSize), sealedData[(1 + NonceSize + TagSize)..], sealedData.Slice(1 + NonceSize, TagSize), plain);
        return plain;
    }
}
