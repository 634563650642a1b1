using System.Security.Cryptography;
using System.Text;

namespace Whimsy.Engine.Storage;

/// <summary>
/// AES-256-GCM with a key derived (PBKDF2-SHA256) from the device identifier, so stored data
/// opens only on the device that wrote it and no key is ever stored. Each purpose derives its
/// own key. Sealed data is: version byte, 12-byte nonce, 16-byte tag, ciphertext. Version 2
/// binds the data to a context (the row key of a save value) given as associated data, so a
/// value moved under another key no longer opens; version 1 (no context) still opens.
/// </summary>
public sealed class DeviceKeyProtector
{
    private const byte UnboundVersion = 1;
    private const byte BoundVersion = 2;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int Iterations = 100_000;
    private readonly Lazy<byte[]> _key;

    /// <summary>Derives the key for <paramref name="purpose"/> from <paramref name="deviceId"/>.</summary>
    public DeviceKeyProtector(string deviceId, string purpose)
        : this(deviceId, purpose, deferred: false)
    {
    }

    private DeviceKeyProtector(string deviceId, string purpose, bool deferred)
    {
        ArgumentException.ThrowIfNullOrEmpty(deviceId);
        ArgumentException.ThrowIfNullOrEmpty(purpose);
        _key = new Lazy<byte[]>(() => Derive(deviceId, purpose), LazyThreadSafetyMode.ExecutionAndPublication);
        if (!deferred) _ = _key.Value;
    }

    /// <summary>
    /// The protector for <paramref name="purpose"/> and <paramref name="deviceId"/> whose key is derived
    /// the first time it seals or opens something (a key that is seldom needed costs nothing until then).
    /// </summary>
    public static DeviceKeyProtector WhenNeeded(string deviceId, string purpose) => new(deviceId, purpose, deferred: true);

    /// <summary>
    /// The protector for <paramref name="purpose"/> and <paramref name="deviceId"/> whose key starts deriving
    /// now on a worker thread: the caller goes on at once, and the first seal or open waits only for what is
    /// left of the derivation. Several keys made so derive side by side.
    /// </summary>
    public static DeviceKeyProtector Ahead(string deviceId, string purpose)
    {
        var protector = new DeviceKeyProtector(deviceId, purpose, deferred: true);
        ThreadPool.UnsafeQueueUserWorkItem(static p => _ = p._key.Value, protector, preferLocal: false);
        return protector;
    }

    private static byte[] Derive(string deviceId, string purpose)
        => Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(deviceId), Encoding.UTF8.GetBytes("whimsy." + purpose), Iterations, HashAlgorithmName.SHA256, 32);

    /// <summary>Encrypts and authenticates <paramref name="plain"/>, with no context.</summary>
    public byte[] Seal(ReadOnlySpan<byte> plain) => Seal(plain, context: null);

    /// <summary>Encrypts <paramref name="plain"/> bound to <paramref name="context"/>: it opens only with the same context.</summary>
    public byte[] Seal(ReadOnlySpan<byte> plain, string? context)
    {
        var sealedData = new byte[1 + NonceSize + TagSize + plain.Length];
        sealedData[0] = context is null ? UnboundVersion : BoundVersion;
        var nonce = sealedData.AsSpan(1, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(_key.Value, TagSize);
        aes.Encrypt(nonce, plain, sealedData.AsSpan(1 + NonceSize + TagSize), sealedData.AsSpan(1 + NonceSize, TagSize), Associated(context));
        return sealedData;
    }

    /// <summary>Decrypts data made by <see cref="Seal(ReadOnlySpan{byte})"/>; throws <see cref="CryptographicException"/> if it was altered or sealed elsewhere.</summary>
    public byte[] Open(ReadOnlySpan<byte> sealedData) => Open(sealedData, context: null);

    /// <summary>
    /// Decrypts data sealed with <paramref name="context"/>, or sealed with no context in the
    /// older format (see <see cref="IsUnbound"/>); throws <see cref="CryptographicException"/> if it was
    /// altered, sealed elsewhere or sealed for another context.
    /// </summary>
    public byte[] Open(ReadOnlySpan<byte> sealedData, string? context)
    {
        if (sealedData.Length < 1 + NonceSize + TagSize || sealedData[0] is not (UnboundVersion or BoundVersion))
            throw new CryptographicException("The data is not in the sealed format or is truncated.");
        if (sealedData[0] == BoundVersion && context is null)
            throw new CryptographicException("The data is bound to a context that was not given.");
        var plain = new byte[sealedData.Length - 1 - NonceSize - TagSize];
        using var aes = new AesGcm(_key.Value, TagSize);
        aes.Decrypt(sealedData.Slice(1, NonceSize), sealedData[(1 + NonceSize + TagSize)..], sealedData.Slice(1 + NonceSize, TagSize), plain,
            sealedData[0] == BoundVersion ? Associated(context) : null);
        return plain;
    }

    /// <summary>Whether <paramref name="sealedData"/> is in the older format bound to no context.</summary>
    public static bool IsUnbound(ReadOnlySpan<byte> sealedData) => sealedData.Length > 0 && sealedData[0] == UnboundVersion;

    private static byte[]? Associated(string? context) => context is null ? null : Encoding.UTF8.GetBytes("whimsy.row:" + context);
}
