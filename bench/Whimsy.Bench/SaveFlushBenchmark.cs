using System.Text;
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Whimsy.Engine;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Storage;
using Whimsy.Game.Core;
using Whimsy.Game.Data;

/// <summary>
/// A node's flush (the save store serialising, sealing and writing a 200-value system table and a
/// slot table) against a bare SQLite write of sealed bytes of the same length. The baseline is
/// fair: it opens its file with the store's pragmas (exclusive locking, WAL, the same sync mode)
/// and writes bytes that differ from the ones already stored each time, as the store's fresh
/// nonces make its own bytes differ; a baseline that rewrote identical bytes would leave SQLite
/// nothing to sync. The ratio column is the cost of the store over the bare write.
/// </summary>
[MemoryDiagnoser]
public class SaveFlushBenchmark
{
    // Enough variants that no write ever finds its own bytes already stored.
    private const int Variants = 8;

    private string _folder = "";
    private EngineLog _log = null!;
    private SaveLibrary _library = null!;
    private SaveHandler _store = null!;
    private SqliteConnection _bare = null!;
    private byte[][] _systemBytes = [];
    private byte[][] _slotBytes = [];
    private int _next;

    [Params(true, false)]
    public bool FullSync { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("whimsy-bench-").FullName;
        _log = EngineLog.Silent();
        var engine = new GameEngine(_log);
        var protector = new DeviceKeyProtector("bench-device", "save");
        _library = new SaveLibrary(Path.Combine(_folder, "save.db"), protector, _log, fullSync: FullSync);
        var ch = new CommandHandler(_log, engine.Bus, engine.FrameProvider);
        var titles = new SaveHandler.SystemSQLTitles { ExistTempDataSlotsTitle = new SQLIdHolder { ID = "Slots", IsSystemData = true } };
        var settings = new SaveHandler.Settings();
        _store = new SaveHandler(settings, titles, ch, _library, engine);
        _store.Initialize();
        for (var i = 0; i < 4; i++) engine.Step(0.016f);
        for (var i = 0; i < 150; i++) _store.SetValue(new SQLIdHolder { ID = $"system{i}", IsSystemData = true }, i * 1.5f, false);
        for (var i = 0; i < 50; i++) _store.SetValue(new SQLIdHolder { ID = $"door{i}", GroupID = i % 5 }, i % 2 == 0, false);
        _store.ApplyChangesToDatabase();

        // The same plain texts the store writes, sealed as it seals them (fresh nonce, bound to the key): same lengths, new bytes.
        var systemKey = settings.SystemDataTableName;
        var slotKey = $"{settings.TempDataTableTitle}_0";
        var systemText = Encoding.UTF8.GetBytes(Newtonsoft.Json.JsonConvert.SerializeObject(_store.SystemDataDic));
        var slotText = Encoding.UTF8.GetBytes(Newtonsoft.Json.JsonConvert.SerializeObject(_store.TempDataDic));
        _systemBytes = [.. Enumerable.Range(0, Variants).Select(_ => protector.Seal(systemText, systemKey))];
        _slotBytes = [.. Enumerable.Range(0, Variants).Select(_ => protector.Seal(slotText, slotKey))];

        _bare = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(_folder, "bare.db"), Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        _bare.Open();
        using var prepare = _bare.CreateCommand();
        prepare.CommandText = $"""
            PRAGMA locking_mode=EXCLUSIVE;
            PRAGMA journal_mode=WAL;
            PRAGMA synchronous={(FullSync ? "FULL" : "NORMAL")};
            CREATE TABLE kv(key TEXT PRIMARY KEY, value BLOB NOT NULL);
            """;
        prepare.ExecuteNonQuery();
        BareTransactions();
    }

    [Benchmark(Baseline = true)]
    public void BareTransactions()
    {
        _next = (_next + 1) % Variants;
        Write("SystemData", _systemBytes[_next]);
        Write("TempData_0", _slotBytes[_next]);
    }

    [Benchmark]
    public void ApplyChangesToDatabase() => _store.ApplyChangesToDatabase();

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare.Dispose();
        _library.Dispose();
        _log.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    // The same shape of write as the store's: one transaction per table.
    private void Write(string key, byte[] value)
    {
        using var transaction = _bare.BeginTransaction();
        using var command = _bare.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "INSERT INTO kv(key, value) VALUES($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        command.Parameters.AddWithValue("$k", key);
        command.Parameters.AddWithValue("$v", value);
        command.ExecuteNonQuery();
        transaction.Commit();
    }
}
