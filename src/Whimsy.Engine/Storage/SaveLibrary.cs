using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Whimsy.Engine.Logging;

namespace Whimsy.Engine.Storage;

/// <summary>
/// The save file: one SQLite database with a table <c>kv(key, value)</c>, one row per saved
/// table, each value sealed with the device key (AES-256-GCM). WAL journal with full syncs and
/// one transaction per write, so a crash leaves every row either as it was or as it was being
/// written. A file that cannot be opened, fails its integrity check or holds a row that does not
/// open with this device's key is moved aside as "name.damaged-UTC" and a fresh file is started.
/// A lock file keeps a second game off the same save.
/// </summary>
public sealed class SaveLibrary : IDisposable
{
    private readonly DeviceKeyProtector _protector;
    private readonly EngineLog _log;
    private readonly TimeProvider _clock;
    private readonly bool _fullSync;
    private readonly long? _maxBytes;
    private SqliteConnection? _db;
    private FileStream? _lock;

    static SaveLibrary() => SQLitePCL.Batteries_V2.Init();

    /// <summary>
    /// A save file at <paramref name="path"/>, sealed by <paramref name="protector"/>.
    /// <paramref name="fullSync"/> false trades the last write's durability for speed;
    /// <paramref name="maxBytes"/> caps the file's size (a write past it fails as on a full disk).
    /// </summary>
    public SaveLibrary(string path, DeviceKeyProtector protector, EngineLog log, TimeProvider? clock = null, bool fullSync = true, long? maxBytes = null)
    {
        _maxBytes = maxBytes;
        Path = System.IO.Path.GetFullPath(path ?? throw new ArgumentNullException(nameof(path)));
        _protector = protector ?? throw new ArgumentNullException(nameof(protector));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _clock = clock ?? TimeProvider.System;
        _fullSync = fullSync;
    }

    /// <summary>The save file for this device in <paramref name="dataFolder"/>.</summary>
    public static SaveLibrary ForDevice(string dataFolder, string deviceId, EngineLog log)
        => new(System.IO.Path.Combine(dataFolder, "save.db"), new DeviceKeyProtector(deviceId, "save"), log);

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <summary>Where the last damaged file was moved, if one was.</summary>
    public string? MovedAside { get; private set; }

    /// <summary>Opens the file (moving a damaged one aside); throws <see cref="SaveInUseException"/> when another game holds it.</summary>
    public void Open()
    {
        if (_db is not null) return;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        TakeLock();
        if (TryOpenExisting(out var problem)) return;
        _log.LogError($"The save file {Path} is damaged ({problem})");
        MoveAside();
        _db = Connect();
        Prepare(_db);
    }

    /// <summary>The text stored under <paramref name="key"/>, or null when there is none.</summary>
    public string? Read(string key)
    {
        var db = Db();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT value FROM kv WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        if (command.ExecuteScalar() is not byte[] sealedValue) return null;
        return Encoding.UTF8.GetString(_protector.Open(sealedValue));
    }

    /// <summary>Stores <paramref name="text"/> under <paramref name="key"/> in one transaction; throws <see cref="SaveWriteException"/> when that fails.</summary>
    public void Write(string key, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var sealedValue = _protector.Seal(Encoding.UTF8.GetBytes(text));
        Execute("INSERT INTO kv(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value", key, sealedValue);
    }

    /// <summary>Writes already sealed bytes; for measuring the store against a bare write.</summary>
    public void WriteSealed(string key, byte[] sealedValue)
        => Execute("INSERT INTO kv(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value", key, sealedValue);

    /// <summary>Removes <paramref name="key"/> in one transaction.</summary>
    public void Delete(string key) => Execute("DELETE FROM kv WHERE key = $key", key, null);

    /// <summary>Every stored key.</summary>
    public List<string> Keys()
    {
        using var command = Db().CreateCommand();
        command.CommandText = "SELECT key FROM kv ORDER BY key";
        using var reader = command.ExecuteReader();
        var keys = new List<string>();
        while (reader.Read()) keys.Add(reader.GetString(0));
        return keys;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _db?.Dispose();
        _db = null;
        SqliteConnection.ClearAllPools();
        _lock?.Dispose();
        _lock = null;
    }

    private void Execute(string sql, string key, byte[]? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var db = Db();
        try
        {
            using var transaction = db.BeginTransaction();
            using var command = db.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = sql;
            command.Parameters.AddWithValue("$key", key);
            if (value is not null) command.Parameters.AddWithValue("$value", value);
            command.ExecuteNonQuery();
            transaction.Commit();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new SaveWriteException($"Writing {key} to {Path} failed: {e.Message}", e);
        }
    }

    private SqliteConnection Db() => _db ?? throw new InvalidOperationException("Open the save file first.");

    private void TakeLock()
    {
        try
        {
            _lock = new FileStream(Path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            throw new SaveInUseException(Path);
        }
    }

    private bool TryOpenExisting(out string problem)
    {
        problem = string.Empty;
        if (Directory.Exists(Path))
        {
            problem = "a folder stands where the file should be";
            return false;
        }
        SqliteConnection? db = null;
        try
        {
            db = Connect();
            Prepare(db);
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA integrity_check";
                var result = check.ExecuteScalar() as string;
                if (result != "ok")
                {
                    problem = $"integrity check: {result}";
                    db.Dispose();
                    return false;
                }
            }
            using (var all = db.CreateCommand())
            {
                all.CommandText = "SELECT key, value FROM kv";
                using var reader = all.ExecuteReader();
                while (reader.Read())
                    _protector.Open(reader.GetFieldValue<byte[]>(1));
            }
            _db = db;
            return true;
        }
        catch (Exception e) when (e is SqliteException or CryptographicException or InvalidCastException or IOException)
        {
            problem = e is CryptographicException ? "a value does not open with this device's key" : e.Message;
            db?.Dispose();
            SqliteConnection.ClearAllPools();
            return false;
        }
    }

    private SqliteConnection Connect()
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        var db = new SqliteConnection(builder.ToString());
        db.Open();
        return db;
    }

    private void Prepare(SqliteConnection db)
    {
        using var command = db.CreateCommand();
        command.CommandText = $"""
            PRAGMA journal_mode=WAL;
            PRAGMA synchronous={(_fullSync ? "FULL" : "NORMAL")};
            CREATE TABLE IF NOT EXISTS kv(key TEXT PRIMARY KEY, value BLOB NOT NULL);
            """;
        command.ExecuteNonQuery();
        if (_maxBytes is { } max)
        {
            using var cap = db.CreateCommand();
            cap.CommandText = $"PRAGMA max_page_count = {Math.Max(1, max / 4096)}";
            cap.ExecuteNonQuery();
        }
    }

    private void MoveAside()
    {
        var stamp = _clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{Path}.damaged-{stamp}";
        for (var n = 1; File.Exists(target) || Directory.Exists(target); n++) target = $"{Path}.damaged-{stamp}-{n}";
        if (Directory.Exists(Path)) Directory.Move(Path, target);
        else if (File.Exists(Path)) File.Move(Path, target);
        foreach (var side in new[] { "-wal", "-shm" })
            if (File.Exists(Path + side)) File.Move(Path + side, target + side);
        MovedAside = target;
        _log.LogError($"The damaged save file was moved to {target}; the game starts with fresh data");
    }
}
