using System.Text;
using Whimsy.Engine.Storage;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Storage;

/// <summary>
/// Files sealed by an earlier version of the game, for the device "device-fixture" and the folder secret
/// of sixty-four sevens: they must open as they did, however the keys are now derived.
/// </summary>
public sealed class StoredKeyTests : IDisposable
{
    private const string Device = "device-fixture";
    private static readonly string Secret = new('7', 64);

    // The save file's system table, bound to its row key "SystemData".
    private const string SealedSaveValue = "02EA5BA90F5FED13D32C83ED75F62BE9FBD3875C597633462CE808F479D99FC04642EDD0AD818DF1E07743C8";

    // prefs.dat sealed with the folder's secret and the device, holding verifieg_name = 张三.
    private const string SealedPreferences = "018948EEB3DFC9F122A8266AC810BE652D4A63D54C2164643177D9B8059E699B5C8B94333C2638A72BF14D354ABFAE4EAC21BAC754FBB9AF76AE119541B75B9F6A8BC4CF03109CB6";

    // prefs.dat sealed the older way, with the device alone, holding verifieg_name = 李四.
    private const string OlderPreferences = "0151F02A3462736EC21D74383C64611EF6CFCB96288F24C1A10620A7024263944F54394A6C969A1FB221E0388FE3D267727AFCC8BBDD09589DC797024BBE217D80FD4490886033E6";

    private readonly string _folder = Directory.CreateTempSubdirectory("whimsy-keys-").FullName;
    private readonly EngineHarness _h = new();

    public void Dispose()
    {
        _h.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_save_value_sealed_before_opens_with_the_key_derived_ahead_and_at_once()
    {
        var sealedValue = Convert.FromHexString(SealedSaveValue);
        foreach (var key in new[] { DeviceKeyProtector.Ahead(Device, SaveLibrary.KeyPurpose), new DeviceKeyProtector(Device, SaveLibrary.KeyPurpose) })
            Assert.Equal("{\"slots\":\"[0]\"}", Encoding.UTF8.GetString(key.Open(sealedValue, "SystemData")));
    }

    [Theory]
    [InlineData(SealedPreferences, "张三", false)]
    [InlineData(OlderPreferences, "李四", true)]
    public void Preferences_sealed_before_open_and_an_older_file_is_sealed_again(string sealedHex, string name, bool older)
    {
        File.WriteAllText(Path.Combine(_folder, "secret.key"), Secret);
        var path = Path.Combine(_folder, "prefs.dat");
        File.WriteAllBytes(path, Convert.FromHexString(sealedHex));
        Assert.Equal(name, PreferenceStore.Open(_folder, Device, _h.Log).GetString("verifieg_name"));
        // Only an older file is written again, and then no longer with the device alone.
        Assert.Equal(older, !File.ReadAllBytes(path).AsSpan().SequenceEqual(Convert.FromHexString(sealedHex)));
        Assert.Equal(name, PreferenceStore.Open(_folder, Device, _h.Log).GetString("verifieg_name"));
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => new DeviceKeyProtector(Device, "prefs").Open(File.ReadAllBytes(path)));
        Assert.Empty(Directory.GetFiles(_folder, "prefs.dat.broken-*"));
    }
}
