/*
 * Exercises the preference store on real files in a temporary folder: values that survive, files
 * that cannot be opened, writes that fail, file modes, and the secret kept beside the preferences.
 * PreferenceStore.Open seals with the device identifier together with the folder's secret.key,
 * while the constructor takes a ready protector, which lets a test write a file sealed with the
 * device alone. A setter writes at once, so opening the folder again shows what reached the disk.
 * The harness collects the log entries that the tests read.
 */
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
        // Decoding does not throw on sealed bytes, as invalid sequences become replacement
        // characters; text stored in the clear would come through whole and be found.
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
        // The file that would not open is renamed, not overwritten, so the first device's data
        // still exists although the store starts empty.
        Assert.Single(Directory.GetFiles(_folder, "prefs.dat.broken-*"));
        Assert.Contains(_h.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("moved to"));
    }

    [Fact]
    public void Two_files_moved_aside_in_one_second_are_both_kept()
    {
        var path = Path.Combine(_folder, "prefs.dat");
        // Three devices give two files moved aside: the first finds nothing, the second moves the
        // first one's file and the third the second one's. Nothing advances the harness clock
        // meanwhile, so both would get the same time in their names.
        for (var device = 1; device <= 3; device++)
        {
            // The same clock second each time; each new device finds the last one's file unreadable.
            var prefs = new PreferenceStore(path, new DeviceKeyProtector($"device-{device}", "prefs"), _h.Log, _h.Time);
            prefs.SetString("k", $"written by {device}");
        }
        var aside = Directory.GetFiles(_folder, "prefs.dat.broken-*").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(2, aside.Length);
        // In ordinal order a name comes before a longer one that begins with it, so the plain name
        // is first and the one with "-2" second.
        Assert.Equal([aside[0] + "-2"], aside[1..]);
    }

    [Fact]
    public void Device_identifier_is_stable_hashes_the_os_id_and_is_generated_once_without_one()
    {
        var fromOs = DeviceIdentity.Resolve(_folder, () => "abc\n");
        // A line break at the end of the OS id makes no difference to the identifier, so a source
        // that ends in one and a source that does not agree.
        Assert.Equal(fromOs, DeviceIdentity.Resolve(_folder, () => "abc"));
        Assert.DoesNotContain("abc", fromOs);

        var generated = DeviceIdentity.Resolve(_folder, () => null);
        // With no OS id there is nothing to derive from, so the two calls can only agree because
        // the first one's identifier was kept.
        Assert.Equal(generated, DeviceIdentity.Resolve(_folder, () => null));
        Assert.NotEqual(fromOs, generated);
    }

    [Fact]
    public void The_machine_id_alone_no_longer_opens_the_store_and_an_older_store_is_taken_over()
    {
        var device = DeviceIdentity.Resolve(_folder, () => "machine-1");
        // A store written the older way, sealed with what any local user can compute from /etc/machine-id.
        var older = new PreferenceStore(Path.Combine(_folder, "prefs.dat"), new DeviceKeyProtector(device, "prefs"), _h.Log);
        older.SetString("verifieg_num", "110101200406101234");

        var prefs = PreferenceStore.Open(_folder, device, _h.Log);

        Assert.Equal("110101200406101234", prefs.GetString("verifieg_num"));
        var sealedData = File.ReadAllBytes(Path.Combine(_folder, "prefs.dat"));
        // Only Open has run since the older file was written, and no setter: taking the store over
        // seals it again straight away, and the device identifier alone stops opening it.
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => new DeviceKeyProtector(device, "prefs").Open(sealedData));
        Assert.Equal("110101200406101234", PreferenceStore.Open(_folder, device, _h.Log).GetString("verifieg_num"));
        // The older file was recognised and converted in place; it did not pass through the path
        // that moves unreadable files aside.
        Assert.Empty(Directory.GetFiles(_folder, "prefs.dat.broken-*"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_data_folder_and_its_files_are_the_owners_alone()
    {
        // A folder of its own, because on Unix the temporary one is created for its owner alone
        // and would prove nothing.
        var folder = Path.Combine(_folder, "data");
        Directory.CreateDirectory(folder);
        // Mode 755, and 644 for the file below: both readable by everyone, so MakeFolder has to
        // tighten what exists already and not just what is created later.
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
        File.WriteAllText(Path.Combine(folder, "old.txt"), "kept from before");
        File.SetUnixFileMode(Path.Combine(folder, "old.txt"), (UnixFileMode)0b110_100_100);

        PrivateFiles.MakeFolder(folder);
        var prefs = PreferenceStore.Open(folder, "device-1", _h.Log);
        prefs.SetString("verifieg_name", "张三");
        using (var save = SaveLibrary.ForDevice(folder, "device-1", _h.Log))
        {
            save.Open();
            save.Write("SystemData", "{}");
            // Checked while the library is open, to take in side files that exist only during that
            // time; the check after the block covers what remains.
            Assert.All(Directory.GetFiles(folder), f => Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(f)));
        }

        Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(folder));
        Assert.Contains(Path.Combine(folder, "secret.key"), Directory.GetFiles(folder));
        Assert.All(Directory.GetFiles(folder), f => Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(f)));
    }

    [Fact]
    public void A_store_on_a_full_disk_keeps_its_values_and_does_not_throw_into_its_callers()
    {
        // A folder where the file should be: every write fails as on a full or read-only disk, also for root.
        var path = Path.Combine(_folder, "prefs.dat");
        var prefs = new PreferenceStore(path, new DeviceKeyProtector("device-1", "prefs"), _h.Log);
        // The store writes by way of this .tmp path, so a folder in its place makes the write
        // fail.
        Directory.CreateDirectory(path + ".tmp");

        prefs.SetInt("isFinish_Verifieg", 1);

        Assert.Equal(1, prefs.GetInt("isFinish_Verifieg"));
        Assert.Contains(_h.Logs, l => l.Level == LogLevel.Error && l.Message.StartsWith("Preferences could not be written", StringComparison.Ordinal));
    }

    // What may stand where the data folder's secret belongs. One that cannot be read is trouble and
    // is left alone with the preferences; one that is no secret is replaced, without waiting on a
    // pipe or reading a device without end. Unreadable for root too: a write-only kernel file
    // refuses every reader; for another user a file of mode 000 does the same.
    [Theory]
    [InlineData("unreadable")]
    [InlineData("a named pipe")]
    [InlineData("a link to an endless device")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task A_secret_that_cannot_be_read_is_kept_with_the_preferences_and_one_that_is_no_secret_is_replaced(string kind)
    {
        var secretPath = Path.Combine(_folder, "secret.key");
        var prefsPath = Path.Combine(_folder, "prefs.dat");
        PreferenceStore.Open(_folder, "device-1", _h.Log).SetInt("isFinish_Verifieg", 1);
        var prefsBefore = File.ReadAllBytes(prefsPath);
        // The preferences are sealed with this secret. From here on they cannot be opened unless
        // it comes back, and the switch puts something else in its place.
        File.Delete(secretPath);
        switch (kind)
        {
            case "unreadable" when Environment.UserName == "root":
                File.CreateSymbolicLink(secretPath, Directory.GetDirectories("/sys/bus").Select(bus => Path.Combine(bus, "uevent")).First(File.Exists));
                break;
            case "unreadable":
                // As long as a generated secret, so the missing read permission is the only thing
                // wrong with it.
                File.WriteAllText(secretPath, new string('a', 64));
                File.SetUnixFileMode(secretPath, UnixFileMode.None);
                break;
            case "a named pipe":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", secretPath)!) await mkfifo.WaitForExitAsync();
                break;
            default:
                File.CreateSymbolicLink(secretPath, "/dev/zero");
                break;
        }

        // A start that hangs fails here with a time-out.
        var prefs = await Task.Run(() => PreferenceStore.Open(_folder, "device-1", _h.Log)).WaitAsync(TimeSpan.FromSeconds(20));

        if (kind == "unreadable")
        {
            // The file holds 1, but without the secret it cannot be opened, so the store gives the
            // default. The set that follows must not reach the disk either: it would replace
            // preferences that a readable secret could open again.
            Assert.Equal(0, prefs.GetInt("isFinish_Verifieg"));
            prefs.SetInt("isFinish_Verifieg", 1);
            Assert.Equal(prefsBefore, File.ReadAllBytes(prefsPath));
            Assert.Empty(Directory.GetFiles(_folder, "prefs.dat.broken-*"));
            Assert.Contains(_h.Logs, l => l.Level == LogLevel.Error && l.Message.StartsWith("The data folder's secret cannot be read", StringComparison.Ordinal));
            // What stood there must still stand there: the link in root's case, the file of mode
            // 000 for another user.
            Assert.True(new FileInfo(secretPath).LinkTarget is not null || File.GetUnixFileMode(secretPath) == UnixFileMode.None);
        }
        else
        {
            // Not a secret: a new one is made, and the preferences sealed with the lost one start over.
            var made = File.ReadAllText(secretPath);
            Assert.Equal(64, made.Length);
            // The link itself was replaced by a regular file; the new secret was not written
            // through it to the device.
            Assert.Null(new FileInfo(secretPath).LinkTarget);
            Assert.Single(Directory.GetFiles(_folder, "prefs.dat.broken-*"));
            prefs.SetInt("isFinish_Verifieg", 1);
            Assert.Equal(1, PreferenceStore.Open(_folder, "device-1", _h.Log).GetInt("isFinish_Verifieg"));
        }
    }
}
