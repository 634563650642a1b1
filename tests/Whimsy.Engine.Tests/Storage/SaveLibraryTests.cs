using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Storage;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Storage;

public sealed class SaveLibraryTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("whimsy-savefile-").FullName;
    private readonly EngineHarness _h = new();

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        _h.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private string FilePath => Path.Combine(_folder, "save.db");

    private SaveLibrary Library(string device = "device-1") => new(FilePath, new DeviceKeyProtector(device, "save"), _h.Log);

    private void WriteGood()
    {
        using var save = Library();
        save.Open();
        save.Write("SystemData", "{\"volume\":\"0.5\"}");
        save.Write("TempData_0", new string('z', 20_000));
    }

    public static TheoryData<string> Damages => new() { "truncated", "random bytes", "flipped bit", "other device", "directory" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_moved_aside_untouched_and_the_game_starts_fresh(string damage)
    {
        WriteGood();
        var device = "device-1";
        switch (damage)
        {
            case "truncated":
                var bytes = File.ReadAllBytes(FilePath);
                File.WriteAllBytes(FilePath, bytes[..(bytes.Length / 2)]);
                break;
            case "random bytes":
                File.WriteAllBytes(FilePath, Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 % 251)).ToArray());
                break;
            case "flipped bit":
                using (var raw = new SqliteConnection($"Data Source={FilePath};Pooling=False"))
                {
                    raw.Open();
                    using var read = raw.CreateCommand();
                    read.CommandText = "SELECT value FROM kv WHERE key = 'SystemData'";
                    var value = (byte[])read.ExecuteScalar()!;
                    value[^3] ^= 0x01;
                    using var write = raw.CreateCommand();
                    write.CommandText = "UPDATE kv SET value = $v WHERE key = 'SystemData'";
                    write.Parameters.AddWithValue("$v", value);
                    write.ExecuteNonQuery();
                }
                break;
            case "other device":
                device = "device-2";
                break;
            case "directory":
                File.Delete(FilePath);
                Directory.CreateDirectory(FilePath);
                File.WriteAllText(Path.Combine(FilePath, "inside.txt"), "kept");
                break;
        }
        var damagedBytes = File.Exists(FilePath) ? File.ReadAllBytes(FilePath) : null;

        using var save = Library(device);
        save.Open();

        Assert.NotNull(save.MovedAside);
        Assert.StartsWith(FilePath + ".damaged-", save.MovedAside);
        if (damagedBytes is not null) Assert.Equal(damagedBytes, File.ReadAllBytes(save.MovedAside!));
        else Assert.True(File.Exists(Path.Combine(save.MovedAside!, "inside.txt")));
        Assert.Empty(save.Keys());
        Assert.Contains(_h.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("damaged"));
        save.Write("SystemData", "{}");
        Assert.Equal("{}", save.Read("SystemData"));
    }

    [Fact]
    public void An_empty_file_is_a_fresh_save_and_values_are_not_readable_on_disk()
    {
        File.WriteAllBytes(FilePath, []);
        using (var save = Library())
        {
            save.Open();
            Assert.Null(save.MovedAside);
            save.Write("SystemData", "{\"secret\":\"王小明\"}");
        }
        SqliteConnection.ClearAllPools();
        var onDisk = File.ReadAllBytes(FilePath).Concat(File.Exists(FilePath + "-wal") ? File.ReadAllBytes(FilePath + "-wal") : []).ToArray();
        Assert.Equal(-1, onDisk.AsSpan().IndexOf("secret"u8));
        using var again = Library();
        again.Open();
        Assert.Equal("{\"secret\":\"王小明\"}", again.Read("SystemData"));
    }

    [Fact]
    public void A_second_game_on_the_same_folder_is_told_that_one_is_running()
    {
        using var first = Library();
        first.Open();
        using var second = Library();
        var e = Assert.Throws<SaveInUseException>(second.Open);
        Assert.Contains("already running", e.Message);
    }

    [Fact]
    public void Killing_a_writer_at_random_moments_never_leaves_a_broken_file_or_a_torn_table()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Whimsy.SaveStress.dll");
        var random = new Random(20261222);
        long previous = 0;
        for (var round = 0; round < 200; round++)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(writer);
            info.ArgumentList.Add(FilePath);
            using var child = Process.Start(info)!;
            var firstCommit = child.StandardOutput.ReadLine();
            if (firstCommit?.StartsWith("committed", StringComparison.Ordinal) != true)
                Assert.Fail($"round {round}: the writer said {firstCommit}; {child.StandardError.ReadToEnd()}");
            Thread.Sleep(random.Next(0, 25));
            child.Kill();
            child.WaitForExit();

            using var save = Library(StressContent.DeviceId);
            save.Open();
            Assert.Null(save.MovedAside);
            var a = StressContent.Generation(save.Read("A"));
            var b = StressContent.Generation(save.Read("B"));
            Assert.True(b == a || b == a - 1, $"round {round}: A at {a}, B at {b}");
            Assert.True(a > previous, $"round {round}: A went from {previous} to {a}");
            previous = a;
        }
    }
}
