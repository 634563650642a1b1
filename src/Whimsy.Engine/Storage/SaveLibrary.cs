using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Whimsy.Engine.Logging;

namespace Whimsy.Engine.Storage;

/// <summary>
/// The save file: one SQLite database with a table <c>kv(key, value)</c>, one row per saved
/// table, each value sealed with the device key and bound to its row key (AES-256-GCM). WAL
/// journal with full syncs and one transaction per write, so a crash leaves every row either as
/// it was or as it was being written; the journal's index lives in the process (exclusive
/// locking), so no memory-mapped file can fail under the game.
/// </summary>
/// <remarks>
/// At open, damage and trouble are told apart. Damage — the integrity check fails, the schema is
/// not the game's, a row is not a sealed value or does not open under its key — moves the file
/// (with its -wal and -shm) aside as "name.damaged-UTC" and starts a fresh one. Trouble — the
/// folder cannot be written, the disk is full, an I/O error — leaves the file untouched: the
/// store then runs from memory (holding what could be read from the file) and says why in
/// <see cref="Unavailable"/>. A folder standing where the -wal, -shm or lock file should be is
/// moved aside. A lock file keeps a second game off the same save.
/// </remarks>
public sealed class SaveLibrary : IDisposable
{
    /// <summary>The one schema the game writes; any other is not its file.</summary>
    private const string Schema = "CREATE TABLE kv(key TEXT PRIMARY KEY, value BLOB NOT NULL)";

    private readonly DeviceKeyProtector _protector;
    private readonly EngineLog _log;
    private readonly TimeProvider _clock;
    private readonly bool _fullSync;
    private readonly long? _maxBytes;
    private readonly Func<string, Exception?>? _faults;
    private SqliteConnection? _db;
    private Dictionary<string, string>? _memory;
    private FileStream? _lock;

    static SaveLibrary() => SQLitePCL.Batteries_V2.Init();

    /// <summary>
    /// A save file at <paramref name="path"/>, sealed by <paramref name="protector"/>.
    /// <paramref name="fullSync"/> false trades the last write's durability for speed;
    /// <paramref name="maxBytes"/> caps the file's size (a write past it fails as on a full disk).
    /// <paramref name="faults"/>, for tests, is asked before each step that touches the disk
    /// ("folder", "lock", "open", "write") and may return the error that step is to raise.
    /// </summary>
    public SaveLibrary(string path, DeviceKeyProtector protector, EngineLog log, TimeProvider? clock = null, bool fullSync = true, long? maxBytes = null,
        Func<string, Exception?>? faults = null)
    {
        _maxBytes = maxBytes;
        Path = System.IO.Path.GetFullPath(path ?? throw new ArgumentNullException(nameof(path)));
        _protector = protector ?? throw new ArgumentNullException(nameof(protector));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _clock = clock ?? TimeProvider.System;
        _fullSync = fullSync;
        _faults = faults;
    }

    /// <summary>The purpose the save file's key is derived for (with the device identifier).</summary>
    public const string KeyPurpose = "save";

    /// <summary>The save file for this device in <paramref name="dataFolder"/>.</summary>
    public static SaveLibrary ForDevice(string dataFolder, string deviceId, EngineLog log)
        => ForDevice(dataFolder, new DeviceKeyProtector(deviceId, KeyPurpose), log);

    /// <summary>The save file in <paramref name="dataFolder"/> sealed by <paramref name="key"/>, the key for <see cref="KeyPurpose"/> and this device.</summary>
    public static SaveLibrary ForDevice(string dataFolder, DeviceKeyProtector key, EngineLog log)
        => new(System.IO.Path.Combine(dataFolder, "save.db"), key, log);

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <summary>Where the last damaged file was moved, if one was.</summary>
    public string? MovedAside { get; private set; }

    /// <summary>Why the file cannot be used (the store then keeps its values in memory only); null while it is in use.</summary>
    public string? Unavailable { get; private set; }

    /// <summary>
    /// Opens the file: a damaged one is moved aside and a fresh one started; when the file cannot
    /// be used the store runs from memory (see <see cref="Unavailable"/>). Throws
    /// <see cref="SaveInUseException"/> only, when another game holds the file.
    /// </summary>
    public void Open() => Open(whenHeld: null);

    /// <summary>
    /// Opens the file as <see cref="Open()"/> does; <paramref name="whenHeld"/> runs once this store holds
    /// the file's lock, before the file is read: work that may touch the data folder only while no other
    /// game holds it starts there.
    /// </summary>
    public void Open(Action? whenHeld)
    {
        if (_db is not null || _memory is not null) return;
        try
        {
            Fault("folder");
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            TakeLock();
            whenHeld?.Invoke();
            ClearObstructions();
            if (TryOpenExisting(out var problem)) return;
            _log.LogError($"The save file {Path} is damaged ({problem})");
            MoveAside();
            Fault("open");
            _db = Connect();
            Prepare(_db);
            Adopt(_db);
        }
        catch (SaveInUseException)
        {
            throw;
        }
        catch (Exception e)
        {
            // Not damage: the folder or the disk is in trouble. The file stays as it is.
            _db?.Dispose();
            _db = null;
            SqliteConnection.ClearAllPools();
            RunFromMemory(Describe(e));
        }
    }

    /// <summary>The text stored under <paramref name="key"/>, or null when there is none.</summary>
    public string? Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_memory is not null) return _memory.GetValueOrDefault(key);
        using var command = Db().CreateCommand();
        command.CommandText = "SELECT value FROM kv WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        if (command.ExecuteScalar() is not byte[] sealedValue) return null;
        return Encoding.UTF8.GetString(_protector.Open(sealedValue, key));
    }

    /// <summary>Stores <paramref name="text"/> under <paramref name="key"/> in one transaction; throws <see cref="SaveWriteException"/> when that fails.</summary>
    public void Write(string key, string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(text);
        if (_memory is not null)
        {
            _memory[key] = text;
            return;
        }
        var sealedValue = _protector.Seal(Encoding.UTF8.GetBytes(text), key);
        Execute("INSERT INTO kv(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value", key, sealedValue);
    }

    /// <summary>Writes already sealed bytes; for measuring the store against a bare write.</summary>
    public void WriteSealed(string key, byte[] sealedValue)
        => Execute("INSERT INTO kv(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value", key, sealedValue);

    /// <summary>Removes <paramref name="key"/> in one transaction.</summary>
    public void Delete(string key)
    {
        if (_memory is not null)
        {
            _memory.Remove(key);
            return;
        }
        Execute("DELETE FROM kv WHERE key = $key", key, null);
    }

    /// <summary>Every stored key.</summary>
    public List<string> Keys()
    {
        if (_memory is not null) return _memory.Keys.Order(StringComparer.Ordinal).ToList();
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

    private void Execute(string sql, string key, byte[]? value) => Execute(Db(), sql, key, value);

    private void Execute(SqliteConnection db, string sql, string key, byte[]? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        try
        {
            Fault("write");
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

    private void Fault(string step)
    {
        if (_faults?.Invoke(step) is { } e) throw e;
    }

    private void TakeLock()
    {
        var path = Path + ".lock";
        if (Directory.Exists(path)) MoveObstruction(path);
        Fault("lock");
        try
        {
            _lock = new FileStream(path, PrivateFiles.CreateOptions(FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (File.Exists(path) && IsHeldByOther(e))
        {
            throw new SaveInUseException(Path);
        }
    }

    // A sharing violation means another process holds the lock; any other error is trouble with the folder.
    private static bool IsHeldByOther(IOException e)
        => e.GetType() == typeof(IOException) && (e.HResult & 0xFFFF) is 11 or 32 or 33 or 35 || e.Message.Contains("being used by another process", StringComparison.Ordinal);

    private void ClearObstructions()
    {
        foreach (var side in new[] { "-wal", "-shm", "-journal" })
            if (Directory.Exists(Path + side)) MoveObstruction(Path + side);
    }

    private void MoveObstruction(string path)
    {
        var target = Unused($"{path}.damaged-{Stamp()}");
        Directory.Move(path, target);
        _log.LogError($"A folder stood where the save's file {System.IO.Path.GetFileName(path)} belongs; it was moved to {target}");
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
            Fault("open");
            db = Connect();
            Prepare(db);
            // Nothing is written before the file is known to be the game's: damage is moved aside as it was found.
            if (Damage(db, migrate: true) is { } found)
            {
                problem = found;
                db.Dispose();
                SqliteConnection.ClearAllPools();
                return false;
            }
            Adopt(db);
            _db = db;
            return true;
        }
        catch (Exception e) when (IsDamage(e))
        {
            problem = e is CryptographicException ? "a value does not open with this device's key under its row" : e.Message;
            db?.Dispose();
            SqliteConnection.ClearAllPools();
            return false;
        }
        catch
        {
            db?.Dispose();
            throw;
        }
    }

    // What makes the open file not a good save of this game, or null; with migrate, values of the
    // older unbound format are sealed again under their keys in one transaction.
    private string? Damage(SqliteConnection db, bool migrate)
    {
        using (var check = db.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") return $"integrity check: {result}";
        }
        var hasTable = false;
        using (var schema = db.CreateCommand())
        {
            schema.CommandText = "SELECT type, name, sql FROM sqlite_master ORDER BY name";
            using var reader = schema.ExecuteReader();
            while (reader.Read())
            {
                var (type, name, sql) = (reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2));
                var ours = (type, name) switch
                {
                    ("table", "kv") => Normalised(sql) == Normalised(Schema),
                    ("index", "sqlite_autoindex_kv_1") => sql is null,
                    _ => false,
                };
                if (!ours) return $"the schema is not the game's ({type} {name})";
                hasTable |= type == "table";
            }
        }
        // An empty database is a fresh save.
        if (!hasTable) return null;
        var unbound = new List<(string Key, byte[] Plain)>();
        using (var all = db.CreateCommand())
        {
            all.CommandText = "SELECT key, value, typeof(key), typeof(value) FROM kv";
            using var reader = all.ExecuteReader();
            while (reader.Read())
            {
                if (reader.GetString(2) != "text" || reader.GetString(3) != "blob") return "a row is not a key with a sealed value";
                var key = reader.GetString(0);
                var sealedValue = reader.GetFieldValue<byte[]>(1);
                var plain = _protector.Open(sealedValue, key);
                if (DeviceKeyProtector.IsUnbound(sealedValue)) unbound.Add((key, plain));
            }
        }
        if (migrate && unbound.Count > 0)
        {
            foreach (var (key, plain) in unbound)
                Execute(db, "UPDATE kv SET value = $value WHERE key = $key", key, _protector.Seal(plain, key));
            _log.Log($"The save file's {unbound.Count} values were sealed again under their keys");
        }
        return null;
    }

    private static string Normalised(string? sql) => string.Join(' ', (sql ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));

    private static bool IsDamage(Exception e) => e switch
    {
        CryptographicException or InvalidCastException or FormatException => true,
        // SQLITE_CORRUPT, SQLITE_FORMAT, SQLITE_NOTADB: the bytes are not a database; I/O, full and read-only errors are not damage.
        // A header of a file format this SQLite does not know comes as a plain SQLITE_ERROR.
        SqliteException s => (s.SqliteErrorCode & 0xFF) is 11 or 24 or 26
            || (s.SqliteErrorCode == 1 && s.Message.Contains("unsupported file format", StringComparison.OrdinalIgnoreCase)),
        _ => false,
    };

    private static string Describe(Exception e) => e switch
    {
        SaveWriteException { InnerException: { } inner } => inner.Message,
        _ => e.Message,
    };

    // The file stays untouched; what can be read of it is kept in memory so the game shows the
    // player's progress, and nothing is written.
    private void RunFromMemory(string reason)
    {
        Unavailable = reason;
        _memory = new Dictionary<string, string>(StringComparer.Ordinal);
        _lock?.Dispose();
        _lock = null;
        try
        {
            if (File.Exists(Path)) ReadSnapshot();
        }
        catch (Exception e)
        {
            _memory.Clear();
            _log.LogWarning($"The save file could not be read either ({e.Message}); the game starts with fresh values");
        }
        _log.LogError($"The save file {Path} cannot be used ({reason}); it is kept as it is and this run saves nothing");
    }

    private void ReadSnapshot()
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = new Uri(Path).AbsoluteUri + "?immutable=1", Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var db = new SqliteConnection(builder.ToString());
        db.Open();
        if (Damage(db, migrate: false) is { } problem) throw new InvalidDataException(problem);
        using (var tables = db.CreateCommand())
        {
            tables.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'kv'";
            if (Convert.ToInt64(tables.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return;
        }
        using var all = db.CreateCommand();
        all.CommandText = "SELECT key, value FROM kv";
        using var reader = all.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            _memory![key] = Encoding.UTF8.GetString(_protector.Open(reader.GetFieldValue<byte[]>(1), key));
        }
    }

    private SqliteConnection Connect()
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        var db = new SqliteConnection(builder.ToString());
        db.Open();
        // SQLite makes the file 0644; its journal takes the file's mode.
        PrivateFiles.Restrict(Path);
        return db;
    }

    private void Prepare(SqliteConnection db)
    {
        using var command = db.CreateCommand();
        // Exclusive locking before the first access keeps the WAL index in memory instead of a mapped -shm file.
        command.CommandText = $"""
            PRAGMA locking_mode=EXCLUSIVE;
            PRAGMA synchronous={(_fullSync ? "FULL" : "NORMAL")};
            """;
        command.ExecuteNonQuery();
        if (_maxBytes is { } max)
        {
            using var cap = db.CreateCommand();
            cap.CommandText = $"PRAGMA max_page_count = {Math.Max(1, max / 4096)}";
            cap.ExecuteNonQuery();
        }
    }

    // The first writes, once the file is known to be the game's or new: the journal and the table.
    private static void Adopt(SqliteConnection db)
    {
        using var command = db.CreateCommand();
        command.CommandText = """
            PRAGMA journal_mode=WAL;
            CREATE TABLE IF NOT EXISTS kv(key TEXT PRIMARY KEY, value BLOB NOT NULL);
            """;
        command.ExecuteNonQuery();
    }

    private string Stamp() => _clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);

    private static string Unused(string target)
    {
        var candidate = target;
        for (var n = 1; File.Exists(candidate) || Directory.Exists(candidate); n++) candidate = $"{target}-{n}";
        return candidate;
    }

    private void MoveAside()
    {
        var target = Unused($"{Path}.damaged-{Stamp()}");
        if (Directory.Exists(Path)) Directory.Move(Path, target);
        else if (File.Exists(Path)) File.Move(Path, target);
        foreach (var side in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(Path + side)) File.Move(Path + side, target + side);
        MovedAside = target;
        _log.LogError($"The damaged save file was moved to {target}; the game starts with fresh data");
    }
}
