using System.Text;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Storage;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("whimsy-prefs-").FullName;
    private readonly EngineHarness _h = new();

    public void Dispose()
    {
        _h.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Values_survive_a_new_store_and_are_not_readable_in_the_file()
    {
        var id = DeviceIdentity.Resolve(_folder, () => "machine-1");
        var prefs = PreferenceStore.Open(_folder, id, _h.Log);
        prefs.SetInt("isFinish_Verifieg", 1);
        prefs.SetFloat("volume", 0.25f);
        prefs.SetString("verifieg_name", "张三");

        var reopened = PreferenceStore.Open(_folder, id, _h.Log);

        Assert.Equal(1, reopened.GetInt("isFinish_Verifieg"));
        Assert.Equal(0.25f, reopened.GetFloat("volume"));
        Assert.Equal("张三", reopened.GetString("verifieg_name"));
        Assert.Equal(7, reopened.GetInt("verifieg_name", 7)); // a string is not an int
        var raw = File.ReadAllBytes(Path.Combine(_folder, "prefs.dat"));
        Assert.DoesNotContain("张三", Encoding.UTF8.GetString(raw));
        Assert.DoesNotContain("verifieg_name", Encoding.UTF8.GetString(raw));
    }

    [Fact]
    public void A_file_from_another_device_is_moved_aside_and_the_store_starts_empty()
    {
        var prefs = PreferenceStore.Open(_folder, "device-a", _h.Log);
        prefs.SetString("k", "v");

        var other = PreferenceStore.Open(_folder, "device-b", _h.Log);

        Assert.False(other.HasKey("k"));
        Assert.Single(Directory.GetFiles(_folder, "prefs.dat.broken-*"));
        Assert.Contains(_h.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("moved to"));
    }

    [Fact]
    public void Device_identifier_is_stable_hashes_the_os_id_and_is_generated_once_without_one()
    {
        var fromOs = DeviceIdentity.Resolve(_folder, () => "abc\n");
        Assert.Equal(fromOs, DeviceIdentity.Resolve(_folder, () => "abc"));
        Assert.DoesNotContain("abc", fromOs);

        var generated = DeviceIdentity.Resolve(_folder, () => null);
        Assert.Equal(generated, DeviceIdentity.Resolve(_folder, () => null));
        Assert.NotEqual(fromOs, generated);
    }
}
