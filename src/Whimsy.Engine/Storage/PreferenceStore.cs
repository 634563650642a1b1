using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Whimsy.Engine.Logging;

namespace Whimsy.Engine.Storage;

/// <summary>
/// Small per-player values (int, float, string) by key. The whole store is kept in one
/// owner-only file, sealed because some values are personal (a name, an identity number) with a
/// key made from the data folder's random secret and the device, and written through on every
/// change. A file sealed the older way (the device alone) opens and is sealed again at once. A
/// file that does not open is moved aside and the store starts empty; one that cannot be read
/// (an I/O error) is left alone and nothing is written over it this run.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly DeviceKeyProtector? _protector;
    private readonly DeviceKeyProtector? _older;
    private bool _keepOff;
    private readonly EngineLog _log;
    private readonly TimeProvider _clock;

    /// <summary>Opens the store in <paramref name="path"/>, sealed by <paramref name="protector"/>.</summary>
    /// <remarks>A file sealed by <paramref name="older"/> also opens, and is sealed again by <paramref name="protector"/>.</remarks>
    public PreferenceStore(string path, DeviceKeyProtector protector, EngineLog log, TimeProvider? clock = null, DeviceKeyProtector? older = null)
    {
        _path = path ?? throw new ArgumentNullException(nameof(path));
        _protector = protector ?? throw new ArgumentNullException(nameof(protector));
        _older = older;
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _clock = clock ?? TimeProvider.System;
        Load();
    }

    private PreferenceStore(EngineLog log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _clock = TimeProvider.System;
    }

    /// <summary>A store kept in memory only, for tools and tests that save nothing.</summary>
    public static PreferenceStore InMemory(EngineLog log) => new(log);

    /// <summary>
    /// Opens the store "prefs.dat" in <paramref name="dataFolder"/>, sealed with the folder's
    /// secret (<see cref="PrivateFiles.Secret"/>) and <paramref name="deviceId"/>; a store sealed
    /// with the device id alone is taken over. While the secret cannot be read, the store is kept in
    /// memory and nothing is written over the file.
    /// </summary>
    public static PreferenceStore Open(string dataFolder, string deviceId, EngineLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(deviceId);
        if (PrivateFiles.Secret(dataFolder, out var problem) is not { } secret)
        {
            // Without the secret the file does not open; it stays as it is for a run that can read the secret.
            log.LogError($"The data folder's secret cannot be read ({problem}); the preferences are kept as they are and this run keeps its values in memory");
            return InMemory(log);
        }
        // The key derives on a worker: a folder with no preferences yet opens at once and needs it only
        // for the first value set. The older key is derived only for a file the current one does not open.
        return new(Path.Combine(dataFolder, "prefs.dat"), DeviceKeyProtector.Ahead(secret + ":" + deviceId, "prefs"), log,
            older: DeviceKeyProtector.WhenNeeded(deviceId, "prefs"));
    }

    /// <summary>Whether a value is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The int under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none of that kind.</summary>
    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? int.Parse(e.Value, CultureInfo.InvariantCulture) : defaultValue;

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
        => _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? float.Parse(e.Value, CultureInfo.InvariantCulture) : defaultValue;

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Value : defaultValue;

    /// <summary>Stores an int.</summary>
    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Stores a float.</summary>
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, value.ToString("R", CultureInfo.InvariantCulture)));

    /// <summary>Stores a string.</summary>
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, value ?? throw new ArgumentNullException(nameof(value))));

    /// <summary>Removes the value under <paramref name="key"/>.</summary>
    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    /// <summary>Removes every value.</summary>
    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == entry) return;
        _values[key] = entry;
        Save();
    }

    private void Save()
    {
        if (_path is null || _protector is null || _keepOff) return;
        var json = JsonSerializer.SerializeToUtf8Bytes(_values.ToDictionary(p => p.Key, p => new[] { p.Value.Kind.ToString(), p.Value.Value }));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            AtomicFile.Write(_path, _protector.Seal(json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a read-only folder: the values stay in memory and are written whole with the next change.
            _log.LogError($"Preferences could not be written ({e.Message}); they are kept for this run");
        }
    }

    private void Load()
    {
        if (_path is null || _protector is null || !File.Exists(_path)) return;
        byte[] sealedData;
        try
        {
            sealedData = File.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damage: the file stays as it is and this run writes nothing over it.
            _keepOff = true;
            _log.LogError($"Preferences could not be read ({e.Message}); the file is kept and this run keeps its values in memory");
            return;
        }
        try
        {
            var migrate = false;
            byte[] json;
            try
            {
                json = _protector.Open(sealedData);
            }
            catch (CryptographicException) when (_older is not null)
            {
                json = _older.Open(sealedData);
                migrate = true;
            }
            var raw = JsonSerializer.Deserialize<Dictionary<string, string[]>>(json) ?? new();
            foreach (var (key, pair) in raw)
                if (pair is { Length: 2 } && pair[0] is not null && pair[1] is not null && Enum.TryParse<Kind>(pair[0], out var kind))
                    _values[key] = new Entry(kind, pair[1]);
            if (migrate)
            {
                Save();
                _log.Log("Preferences were sealed again with this folder's secret");
            }
            PrivateFiles.Restrict(_path);
        }
        catch (Exception e) when (e is CryptographicException or JsonException)
        {
            _values.Clear();
            try
            {
                var aside = AtomicFile.MoveAside(_path, _clock.GetLocalNow());
                _log.LogWarning($"Preferences could not be read ({e.GetType().Name}); moved to {aside}, starting fresh");
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                _keepOff = true;
                _log.LogError($"Preferences could not be read ({e.GetType().Name}) nor moved aside ({move.Message}); this run keeps its values in memory");
            }
        }
    }

    private enum Kind { Int, Float, String }

    private readonly record struct Entry(Kind Kind, string Value);
}
