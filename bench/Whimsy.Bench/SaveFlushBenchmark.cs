using System.Text;
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Whimsy.Engine;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Storage;
using Whimsy.Game.Core;
using Whimsy.Game.Data;

/// <summary>
/// A node's flush (the save store writing a 200-value system table and a slot table) against a
/// bare SQLite transaction writing the same sealed bytes, with full and normal syncs. The ratio
/// column is the cost of the store over the bare write.
/// </summary>
[MemoryDiagnoser]
public class SaveFlushBenchmark
{
    private string _folder = "";
    private EngineLog _log = null!;
    private SaveLibrary _library = null!;
    private SaveHandler _store = null!;
    private SqliteConnection _bare = null!;
    private byte[] _systemBytes = [];
    private byte[] _slotBytes = [];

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
        _store = new SaveHandler(new SaveHandler.Settings(), titles, ch, _library, engine);
        _store.Initialize();
        for (var i = 0; i < 4; i++) engine.Step(0.016f);
        for (var i = 0; i < 150; i++) _store.SetValue(new SQLIdHolder { ID = $"system{i}", IsSystemData = true }, i * 1.5f, false);
        for (var i = 0; i < 50; i++) _store.SetValue(new SQLIdHolder { ID = $"door{i}", GroupID = i % 5 }, i % 2 == 0, false);
        _store.ApplyChangesToDatabase();

        _systemBytes = protector.Seal(Encoding.UTF8.GetBytes(Newtonsoft.Json.JsonConvert.SerializeObject(_store.SystemDataDic)));
        _slotBytes = protector.Seal(Encoding.UTF8.GetBytes(Newtonsoft.Json.JsonConvert.SerializeObject(_store.TempDataDic)));
        _bare = new SqliteConnection($"Data Source={Path.Combine(_folder, "bare.db")};Pooling=False");
        _bare.Open();
        using var prepare = _bare.CreateCommand();
        prepare.CommandText = $"PRAGMA journal_mode=WAL; PRAGMA synchronous={(FullSync ? "FULL" : "NORMAL")}; CREATE TABLE kv(key TEXT PRIMARY KEY, value BLOB NOT NULL);";
        prepare.ExecuteNonQuery();
    }

    [Benchmark(Baseline = true)]
    public void BareTransactions()
    {
        Write("SystemData", _systemBytes);
        Write("TempData_0", _slotBytes);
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
