/*
 * Tests an SQLite key-value save with sealed values on real files, and separates the ways it can
 * go wrong. A damaged file is moved aside and a fresh one begun (MovedAside); trouble with the
 * folder or disk leaves the file alone and keeps writes in memory (Unavailable); a write that
 * fails during play throws; a second holder is refused. Typically a test writes a good save,
 * alters it with plain file or SQL calls, opens a new library and looks at which of these
 * happened. The last test kills a separate writer process over and over.
 */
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

    /// <summary>
    /// The pools are emptied first: a pooled connection keeps the database open after its owner is
    /// disposed, and on Windows an open file would stop the folder from being deleted.
    /// </summary>
    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        _h.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private string FilePath => Path.Combine(_folder, "save.db");

    /// <summary>
    /// The faults function is asked with the name of a step, such as "lock", "open" or "write"; it
    /// returns the exception to raise there, or null to let the step go ahead.
    /// </summary>
    private SaveLibrary Library(string device = "device-1", Func<string, Exception?>? faults = null)
        => new(FilePath, new DeviceKeyProtector(device, "save"), _h.Log, faults: faults);

    /// <summary>
    /// Changes the file behind the library's back. With pooling off the connection really closes on
    /// return, so no handle or lock of the test's own is left when the library opens the file.
    /// </summary>
    private void Raw(string sql, Action<SqliteCommand>? bind = null)
    {
        using var raw = new SqliteConnection($"Data Source={FilePath};Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        command.CommandText = sql;
        bind?.Invoke(command);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the sealed bytes as stored. The key must exist, since a missing row would come back
    /// as null.
    /// </summary>
    private byte[] RawValue(string key)
    {
        using var raw = new SqliteConnection($"Data Source={FilePath};Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        command.CommandText = "SELECT value FROM kv WHERE key = $k";
        command.Parameters.AddWithValue("$k", key);
        return (byte[])command.ExecuteScalar()!;
    }

    // The bytes of the file and its journal, to show that a kept file was not touched.
    private byte[] OnDisk() => File.ReadAllBytes(FilePath).Concat(File.Exists(FilePath + "-wal") && new FileInfo(FilePath + "-wal").LinkTarget is null ? File.ReadAllBytes(FilePath + "-wal") : []).ToArray();

    private void WriteGood()
    {
        using var save = Library();
        save.Open();
        save.Write("SystemData", "{\"volume\":\"0.5\"}");
        // Several times SQLite's usual 4096-byte page, so the save is more than a header and one
        // small row.
        save.Write("TempData_0", new string('z', 20_000));
    }

    /// <summary>
    /// Each name has its case in the switch of the test below. A name added without one would leave
    /// the save good, and the test would fail because nothing was moved aside.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "truncated", "random bytes", "flipped bit", "other device", "directory",
        "values swapped between rows", "kv without its primary key, a NULL value", "a trigger on kv", "a text value", "a table of another program",
        "a header of a newer file format", "another program's database without kv",
    };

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
                // The first half keeps the SQLite header, so the file still looks like a database
                // but lacks pages that it refers to.
                File.WriteAllBytes(FilePath, bytes[..(bytes.Length / 2)]);
                break;
            case "random bytes":
                // The same bytes on each run: 0, 37, 74, 111 and so on. An SQLite file begins with
                // the text "SQLite format 3", so this cannot pass for one.
                File.WriteAllBytes(FilePath, Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 % 251)).ToArray());
                break;
            case "flipped bit":
                using (var raw = new SqliteConnection($"Data Source={FilePath};Pooling=False"))
                {
                    raw.Open();
                    using var read = raw.CreateCommand();
                    read.CommandText = "SELECT value FROM kv WHERE key = 'SystemData'";
                    var value = (byte[])read.ExecuteScalar()!;
                    // One bit near the end of a sealed value. The database stays well formed, so
                    // SQLite has no complaint and only unsealing the value can show the change.
                    value[^3] ^= 0x01;
                    using var write = raw.CreateCommand();
                    write.CommandText = "UPDATE kv SET value = $v WHERE key = 'SystemData'";
                    write.Parameters.AddWithValue("$v", value);
                    write.ExecuteNonQuery();
                }
                break;
            case "other device":
                // The file itself is whole; it is opened with another device's key, and values
                // that do not unseal count as damage.
                device = "device-2";
                break;
            case "directory":
                File.Delete(FilePath);
                Directory.CreateDirectory(FilePath);
                File.WriteAllText(Path.Combine(FilePath, "inside.txt"), "kept");
                break;
            case "values swapped between rows":
                // Both values are genuine and sealed for this device. Only the binding of a value
                // to its key reveals that they have changed places.
                var (system, temp) = (RawValue("SystemData"), RawValue("TempData_0"));
                Raw("UPDATE kv SET value = $v WHERE key = 'SystemData'", c => c.Parameters.AddWithValue("$v", temp));
                Raw("UPDATE kv SET value = $v WHERE key = 'TempData_0'", c => c.Parameters.AddWithValue("$v", system));
                break;
            case "kv without its primary key, a NULL value":
                Raw("DROP TABLE kv; CREATE TABLE kv(key TEXT, value BLOB); INSERT INTO kv VALUES('SystemData', NULL)");
                break;
            case "a trigger on kv":
                // The stored values are all still good, but this trigger would empty the table
                // after the next insert, so the schema has to be checked as well as the rows.
                Raw("CREATE TRIGGER t AFTER INSERT ON kv BEGIN DELETE FROM kv; END");
                break;
            case "a text value":
                // SQLite does not hold an ordinary column to its declared type, so text can stand
                // where sealed bytes are expected.
                Raw("UPDATE kv SET value = 'plain' WHERE key = 'SystemData'");
                break;
            case "a table of another program":
                Raw("CREATE TABLE notes(x)");
                break;
            case "a header of a newer file format":
                using (var file = File.OpenWrite(FilePath))
                {
                    // The schema format number, big-endian at offset 44: 1 to 4 are known.
                    file.Position = 47;
                    // The field takes bytes 44 to 47 with the highest first, so changing the last
                    // one from its small value to 5 makes the whole number 5, one beyond the known
                    // formats.
                    file.WriteByte(5);
                }
                break;
            case "another program's database without kv":
                File.Delete(FilePath);
                // The save was deleted just before, so SQLite creates a new and perfectly valid
                // database here that simply is not a save.
                Raw("CREATE TABLE notes(x); INSERT INTO notes VALUES('theirs')");
                break;
        }
        // Taken after the damage and before the library opens, to compare with the file moved
        // aside byte for byte. It is null in the directory case, as File.Exists is false for a
        // folder.
        var damagedBytes = File.Exists(FilePath) ? File.ReadAllBytes(FilePath) : null;

        using var save = Library(device);
        save.Open();

        Assert.NotNull(save.MovedAside);
        Assert.StartsWith(FilePath + ".damaged-", save.MovedAside);
        if (damagedBytes is not null) Assert.Equal(damagedBytes, File.ReadAllBytes(save.MovedAside!));
        else Assert.True(File.Exists(Path.Combine(save.MovedAside!, "inside.txt")));
        Assert.Empty(save.Keys());
        Assert.Contains(_h.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("damaged"));
        // The replacement has to be a working save, not just an empty view.
        save.Write("SystemData", "{}");
        Assert.Equal("{}", save.Read("SystemData"));
    }

    // A full disk, a read-only folder or an I/O error is not damage. Neither can be made for real
    // in CI (it runs as root, which ignores file modes, and may not mount a small file system),
    // so these cases raise, at the storage boundary, the errors the runtime and SQLite raise for
    // them; the disk that fills while playing is real (the file's page cap gives SQLITE_FULL), and
    // so is a data folder that cannot be made because a file stands in its place.
    public static TheoryData<string> Troubles => new()
    {
        "full disk while the old format is sealed again", "read-only folder", "read-only database", "I/O error at open", "a file where the folder should be",
    };

    [Theory]
    [MemberData(nameof(Troubles))]
    public void A_folder_in_trouble_keeps_the_file_untouched_says_why_and_saves_nothing(string trouble)
    {
        WriteGood();
        Func<string, Exception?>? faults = null;
        var path = FilePath;
        switch (trouble)
        {
            case "full disk while the old format is sealed again":
                // Sealed without a key name, as in the older format. Open wants to seal such a
                // value again, which is a write, and the fault below makes exactly that write fail
                // with SQLite's code for a full disk.
                var unbound = new DeviceKeyProtector("device-1", "save").Seal("{\"old\":1}"u8);
                Raw("UPDATE kv SET value = $v WHERE key = 'SystemData'", c => c.Parameters.AddWithValue("$v", unbound));
                faults = step => step == "write" ? new SqliteException("SQLite Error 13: 'database or disk is full'.", 13) : null;
                break;
            case "read-only folder":
                faults = step => step == "lock" ? new UnauthorizedAccessException($"Access to the path '{FilePath}.lock' is denied.") : null;
                break;
            case "read-only database":
                faults = step => step == "open" ? new SqliteException("SQLite Error 8: 'attempt to write a readonly database'.", 8) : null;
                break;
            case "I/O error at open":
                faults = step => step == "open" ? new SqliteException("SQLite Error 10: 'disk I/O error'.", 10) : null;
                break;
            case "a file where the folder should be":
                var blocker = Path.Combine(_folder, "not-a-folder");
                File.WriteAllText(blocker, "a file");
                // A path that runs through a regular file, so its folder cannot be created. No
                // save exists there, which is why the comparisons below are skipped in this case.
                path = Path.Combine(blocker, "save.db");
                break;
        }
        var before = path == FilePath ? OnDisk() : null;

        using var save = new SaveLibrary(path, new DeviceKeyProtector("device-1", "save"), _h.Log, faults: faults);
        save.Open();

        Assert.NotNull(save.Unavailable);
        Assert.Null(save.MovedAside);
        Assert.Empty(Directory.GetFileSystemEntries(_folder, "*.damaged-*"));
        if (before is not null)
        {
            // Opening alone must leave the database and its journal as they were, even in the case
            // where sealing again was begun and failed.
            Assert.Equal(before, OnDisk());
            // What the file holds is still shown to the player; only nothing is written.
            Assert.NotNull(save.Read("SystemData"));
        }
        save.Write("SystemData", "{\"this run\":1}");
        // Write does not throw when the library is unavailable: the value is held for this run and
        // read back, while the comparison below shows that the disk did not change.
        Assert.Equal("{\"this run\":1}", save.Read("SystemData"));
        if (before is not null) Assert.Equal(before, OnDisk());
        Assert.Contains(_h.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("cannot be used"));
    }

    [Fact]
    public void A_disk_that_fills_while_playing_refuses_the_write_and_keeps_the_file()
    {
        WriteGood();
        // 64 * 1024 = 65,536 bytes: room enough for the good save with its 20,000-character value,
        // far too little for the 200,000 characters written below.
        using var save = new SaveLibrary(FilePath, new DeviceKeyProtector("device-1", "save"), _h.Log, maxBytes: 64 * 1024);
        save.Open();
        Assert.True(save.Unavailable is null, save.Unavailable);
        // Here the library opened normally, so the caller is told of the lost write by an
        // exception, with the SQLite error inside it (13, the database is full).
        var e = Assert.Throws<SaveWriteException>(() => save.Write("SystemData", new string('x', 200_000)));
        Assert.Equal(13, ((SqliteException)e.InnerException!).SqliteErrorCode);
        // The refused value does not linger in memory: Read gives the last one that was stored.
        Assert.Equal("{\"volume\":\"0.5\"}", save.Read("SystemData"));
    }

    [Theory]
    [InlineData("-wal")]
    [InlineData("-shm")]
    [InlineData(".lock")]
    public void A_folder_standing_where_a_side_file_belongs_is_moved_aside_and_the_save_kept(string side)
    {
        WriteGood();
        // A pooled connection could still hold the side file that is about to be deleted and
        // replaced by a folder.
        SqliteConnection.ClearAllPools();
        if (File.Exists(FilePath + side)) File.Delete(FilePath + side);
        Directory.CreateDirectory(FilePath + side);
        using var save = Library();
        save.Open();
        Assert.Null(save.Unavailable);
        Assert.Null(save.MovedAside);
        Assert.Equal("{\"volume\":\"0.5\"}", save.Read("SystemData"));
        // Only the folder in the way is moved, under the side file's own name. MovedAside speaks
        // of the save itself and so stays null.
        Assert.Single(Directory.GetDirectories(_folder, "save.db" + side + ".damaged-*"));
        save.Write("SystemData", "{}");
    }

    [Fact]
    public void Values_of_the_older_unbound_format_open_and_are_sealed_again_under_their_keys()
    {
        WriteGood();
        var unbound = new DeviceKeyProtector("device-1", "save").Seal("{\"old\":1}"u8);
        Raw("UPDATE kv SET value = $v WHERE key = 'SystemData'", c => c.Parameters.AddWithValue("$v", unbound));
        using (var save = Library())
        {
            save.Open();
            Assert.Null(save.MovedAside);
            Assert.Equal("{\"old\":1}", save.Read("SystemData"));
        }
        SqliteConnection.ClearAllPools();
        // Only Open and Read ran in between, so it was opening the library that sealed the value
        // again.
        Assert.False(DeviceKeyProtector.IsUnbound(RawValue("SystemData")));
        // Bound now: moved under another key it no longer opens.
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => new DeviceKeyProtector("device-1", "save").Open(RawValue("SystemData"), "TempData_0"));
    }

    [Fact]
    public void An_empty_file_is_a_fresh_save_and_values_are_not_readable_on_disk()
    {
        // SQLite takes a file of zero length for an empty database, and the library likewise does
        // not count it as damage.
        File.WriteAllBytes(FilePath, []);
        using (var save = Library())
        {
            save.Open();
            Assert.Null(save.MovedAside);
            save.Write("SystemData", "{\"secret\":\"王小明\"}");
        }
        SqliteConnection.ClearAllPools();
        // With write-ahead logging a recent write may still be in the -wal file and not in the
        // main one, so both are searched.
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
        // Both libraries live in one process and the second is refused all the same. Open throws
        // here; it neither marks the library unavailable nor moves the file.
        var e = Assert.Throws<SaveInUseException>(second.Open);
        Assert.Contains("already running", e.Message);
    }

    /// <summary>
    /// Each round starts the writer on the same file, kills it, has SQLite check the file and then
    /// opens it with the library. The file is never reset between rounds, so harm done in one would
    /// show in those after it, and the generations add up over all 200.
    /// </summary>
    [Fact]
    public void Killing_a_writer_at_random_moments_never_leaves_a_broken_file_or_a_torn_table()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Whimsy.SaveStress.dll");
        // The fixed seed gives the same delays on each run; where in the writer's work a kill
        // lands still depends on the speed of the machine.
        var random = new Random(20261222);
        long previous = 0;
        int duringOpen = 0, whileWriting = 0;
        for (var round = 0; round < 200; round++)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(writer);
            info.ArgumentList.Add(FilePath);
            using var child = Process.Start(info)!;
            var output = new List<string>();
            child.OutputDataReceived += (_, e) =>
            {
                // The handler runs on another thread while the test reads the list, hence the lock
                // on both sides. Null marks the end of the stream and is no line of output.
                if (e.Data is not null) lock (output) output.Add(e.Data);
            };
            child.BeginOutputReadLine();
            // Every other round is killed while the process starts and opens the file, the others while it writes.
            var whileOpening = round % 2 == 0;
            var started = Stopwatch.StartNew();
            // 0 to 399 ms may end before the file is open or well after it, so the counters below
            // go by the writer's output and not by the kind of round.
            if (whileOpening) Thread.Sleep(random.Next(0, 400));
            else
            {
                while (!Committed(output) && started.Elapsed < TimeSpan.FromSeconds(30) && !child.HasExited) Thread.Sleep(1);
                if (!Committed(output)) Assert.Fail($"round {round}: the writer never committed; {child.StandardError.ReadToEnd()}");
                // Up to 24 ms more, to spread the kills over different points of the writing.
                Thread.Sleep(random.Next(0, 25));
            }
            child.Kill();
            // The process must be gone, and its hold on the files with it, before they are opened
            // again. Without a time limit this call also waits for the redirected output to be
            // read to its end, so the list is complete when it is counted.
            child.WaitForExit();
            lock (output)
            {
                // A writer killed after opening but before its first commit counts as neither.
                if (!output.Contains("opened")) duringOpen++;
                else if (Committed(output)) whileWriting++;
            }

            SqliteConnection.ClearAllPools();
            // An early kill can come before the file was first created, and then there is nothing
            // to check yet.
            if (File.Exists(FilePath))
            {
                using var raw = new SqliteConnection($"Data Source={FilePath};Pooling=False");
                raw.Open();
                using var check = raw.CreateCommand();
                check.CommandText = "PRAGMA integrity_check";
                Assert.Equal("ok", check.ExecuteScalar() as string);
            }
            // Uses the writer's device identifier, as the values would not unseal under another.
            // The library is disposed at the end of the round, which frees the file for the next
            // writer.
            using var save = Library(StressContent.DeviceId);
            save.Open();
            Assert.Null(save.MovedAside);
            Assert.Null(save.Unavailable);
            var a = StressContent.Generation(save.Read("A"));
            var b = StressContent.Generation(save.Read("B"));
            // A kill between two writes may leave B one generation behind A: with A at 7, B may be
            // at 7 or 6, but 5 or 8 would mean a lost or misplaced write.
            Assert.True(b == a || b == a - 1, $"round {round}: A at {a}, B at {b}");
            // What one round has read back must still be there in the next; a lower number would
            // mean that a committed generation was lost.
            Assert.True(a >= previous, $"round {round}: A went from {previous} to {a}");
            previous = a;
        }
        // Both kinds of moment were really hit.
        Assert.True(duringOpen >= 10, $"only {duringOpen} kills landed before the file was open");
        // Half of the 200 rounds wait for a commit before the kill, so about 100 are due here.
        // Without such floors the test could pass although its kills had missed the moments it is
        // about.
        Assert.True(whileWriting >= 90, $"only {whileWriting} kills landed while writing");
        Assert.True(previous > 50, $"the writer got only to generation {previous}");
    }

    /// <summary>
    /// Locks the list itself, as the output handler does. A thread may take a lock again that it
    /// already holds, so the call made inside the counting block does not deadlock.
    /// </summary>
    private static bool Committed(List<string> output)
    {
        lock (output) return output.Exists(l => l.StartsWith("committed", StringComparison.Ordinal));
    }
}
