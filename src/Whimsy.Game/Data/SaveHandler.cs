using System.Collections;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using R3;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Routines;
using Whimsy.Engine.Storage;
using Whimsy.Game.Core;

namespace Whimsy.Game.Data;

/// <summary>
/// Keeps every value the game remembers between runs as JSON text under string keys: one
/// system table for the installation, and one temp table per save slot divided into groups.
/// Whole tables are written to the save file; routine state is written to memory and flushed
/// once per completed node.
/// </summary>
public sealed class SaveHandler : IInitializable
{
    /// <summary>Where the tables are stored.</summary>
    public sealed class Settings
    {
        /// <summary>Key of the system table.</summary>
        public string SystemDataTableName = "SystemData";

        /// <summary>Prefix of the slot tables' keys ("prefix_n").</summary>
        public string TempDataTableTitle = "TempData";
    }

    /// <summary>The identifiers of the store's own system values.</summary>
    public sealed class SystemSQLTitles
    {
        /// <summary>Key of the set of existing slots (always in the system table).</summary>
        public SQLIdHolder? ExistTempDataSlotsTitle;

        /// <summary>The saved music volume.</summary>
        public SQLIdHolder? BackgroundMusicVolumeTitle;

        /// <summary>The saved effect volume.</summary>
        public SQLIdHolder? EffectSoundVolumeTitle;
    }

    /// <summary>Title of the initialisation command.</summary>
    public static readonly string InitTitle = "InitialSQLHandler";

    /// <summary>Text-table key of the notice that the save folder cannot be written (the reason follows it).</summary>
    public const string CannotWriteKey = "存档目录无法写入";

    /// <summary>Text-table key of the notice that the save file was damaged and moved aside (its new name follows it).</summary>
    public const string DamagedKey = "存档已损坏";

    /// <summary>The error of temp-data use while no slot is loaded.</summary>
    public const string NoSlotLoaded = "并未加载临时数据的SQL";

    private readonly CommandHandler _ch;
    private readonly Settings _settings;
    private readonly SaveLibrary _library;
    private readonly RoutineRunner _routines;
    private readonly EngineLog _log;
    private readonly SceneServices _references;
    private readonly Whimsy.Engine.GameEngine _engine;
    private readonly HashSet<string> _unreadLogged = new(StringComparer.Ordinal);
    private bool _ready;
    private readonly List<(string Key, string Fallback, string Detail)> _untold = new();
    private readonly HashSet<string> _told = new(StringComparer.Ordinal);

    /// <summary>A store over <paramref name="library"/> in <paramref name="engine"/>, its tables absent until initialised.</summary>
    public SaveHandler(Settings settings, SystemSQLTitles systemTitles, CommandHandler ch, SaveLibrary library, Whimsy.Engine.GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        SystemTitles = systemTitles ?? throw new ArgumentNullException(nameof(systemTitles));
        if (systemTitles.ExistTempDataSlotsTitle is null)
            throw new ArgumentException("The settings installer must name ExistTempDataSlotsTitle.", nameof(systemTitles));
        _ch = ch ?? throw new ArgumentNullException(nameof(ch));
        _library = library ?? throw new ArgumentNullException(nameof(library));
        _routines = engine.Routines;
        _log = engine.Log;
        _references = SceneServices.Of(engine);
        _engine = engine;
    }

    /// <summary>The identifiers of the store's own values.</summary>
    public SystemSQLTitles SystemTitles { get; }

    /// <summary>The system table: key → JSON text; null until initialised.</summary>
    public Dictionary<string, string>? SystemDataDic { get; private set; }

    /// <summary>The loaded slot's table: group → (key → JSON text); null while no slot is loaded.</summary>
    public Dictionary<int, Dictionary<string, string>>? TempDataDic { get; private set; }

    /// <summary>Numbers of the slots that have a table; null until initialised.</summary>
    public HashSet<int>? ExistTempDataSlotSet { get; private set; }

    /// <summary>The loaded slot, or null.</summary>
    public int? CurrentTempSlotId { get; private set; }

    /// <summary>Queues "InitialSQLHandler" on line 0: the system table now, slot 0 on the next frame.</summary>
    public void Initialize()
    {
        var command = _routines.ToObservable(() => EndingNextFrame(LoadSystem()))
            .Concat(_routines.ToObservable(() => EndingNextFrame(LoadTempData(0))))
            .Do(onCompleted: r =>
            {
                if (r.IsSuccess) _references.Register(this);
                // The dialogs of the start screen are up from here on.
                _ready = true;
                foreach (var (key, fallback, detail) in _untold) Tell(key, fallback, detail);
                _untold.Clear();
            });
        _ch.ExecuteCommand(command, CommandHandler.ExecuteType.AddToQueue, InitTitle, 0);
    }

    /// <summary>Makes <paramref name="SlotId"/> the loaded slot; unsaved changes of another loaded slot are dropped.</summary>
    public IEnumerator LoadTempData(int SlotId)
    {
        if (CurrentTempSlotId == SlotId) yield break;
        TempDataDic?.Clear();
        CurrentTempSlotId = SlotId;
        TempDataDic = ReadSlotTable(SlotKey(SlotId));
        var slots = Slots();
        if (slots.Add(SlotId)) SetSystemData(SystemTitles.ExistTempDataSlotsTitle!.ID, slots, SaveImmediately: true);
        yield break;
    }

    /// <summary>The value under <paramref name="id"/>, or <paramref name="defaultValue"/> when there is none (or no identifier).</summary>
    public T GetValue<T>(SQLIdHolder? id, T defaultValue)
    {
        if (id is null) return defaultValue;
        return id.IsSystemData ? GetSystemData(id.ID, defaultValue) : GetTempData(id.ID, defaultValue, id.GroupID);
    }

    /// <summary>
    /// The value under <paramref name="id"/> as <see cref="GetValue{T}"/> reads it, for the readers at
    /// start and on entering a level: a stored text that does not read as <typeparamref name="T"/>
    /// (written by another version of the game, or by hand) gives what of it fits — the members of
    /// a record or the entries of a collection that read — or else <paramref name="defaultValue"/>,
    /// and says so in the log once per key. The stored text stays as it is until the value is set.
    /// </summary>
    public T GetValueOrDefault<T>(SQLIdHolder? id, T defaultValue)
    {
        if (id is null) return defaultValue;
        string? text;
        if (id.IsSystemData)
        {
            var table = SystemDataDic ?? throw new InvalidOperationException("The save store is not initialised.");
            if (!table.TryGetValue(id.ID, out text)) return defaultValue;
        }
        else
        {
            RequireSlot();
            if (!TempDataDic!.TryGetValue(id.GroupID, out var group) || !group.TryGetValue(id.ID, out text)) return defaultValue;
        }
        return ReadOrDefault(id.ID, text, defaultValue);
    }

    /// <summary>Writes <paramref name="value"/> under <paramref name="id"/>; to the file at once only when <paramref name="SaveImmediately"/>.</summary>
    public void SetValue<T>(SQLIdHolder id, T value, bool SaveImmediately)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (id.IsSystemData) SetSystemData(id.ID, value, SaveImmediately);
        else SetTempData(id.ID, value, id.GroupID, SaveImmediately);
    }

    /// <summary>Writes the system table and the loaded slot's table, changed or not.</summary>
    public void ApplyChangesToDatabase()
    {
        SaveSystem();
        if (CurrentTempSlotId is { } slot) SaveTable(SlotKey(slot), TempDataDic!);
    }

    /// <summary>Removes one group of the loaded slot and writes the slot's table.</summary>
    public void DeleteTempDataGroup(int GroupId)
    {
        var slot = RequireSlot();
        TempDataDic!.Remove(GroupId);
        SaveTable(SlotKey(slot), TempDataDic);
    }

    /// <summary>
    /// Deletes slot <paramref name="slotID"/>. When it is the loaded slot, a fresh empty slot of the
    /// same number is loaded in its place, so the game goes on with default puzzle state instead
    /// of failing on its next temp read.
    /// </summary>
    public void DeleteTempDataTable(int slotID)
    {
        var wasLoaded = CurrentTempSlotId == slotID;
        if (wasLoaded)
        {
            CurrentTempSlotId = null;
            TempDataDic?.Clear();
            TempDataDic = null;
        }
        var slots = Slots();
        if (slots.Remove(slotID))
        {
            SetSystemData(SystemTitles.ExistTempDataSlotsTitle!.ID, slots, SaveImmediately: true);
            Guard(() => _library.Delete(SlotKey(slotID)), $"deleting slot {slotID}");
        }
        if (wasLoaded) LoadFreshSlot(slotID);
    }

    /// <summary>Deletes every slot; the loaded one comes back fresh and empty.</summary>
    public void DeleteAllTempDataTable()
    {
        var loaded = CurrentTempSlotId;
        foreach (var slot in Slots().ToArray())
            if (slot != loaded) DeleteTempDataTable(slot);
        if (loaded is { } current) DeleteTempDataTable(current);
    }

    /// <summary>Deletes every slot and the system table; the loaded slot comes back fresh and empty.</summary>
    public void DeleteAllDataTable()
    {
        DeleteAllTempDataTable();
        Guard(() => _library.Delete(_settings.SystemDataTableName), "deleting the system table");
        SystemDataDic?.Clear();
        ExistTempDataSlotSet = new HashSet<int>();
        if (CurrentTempSlotId is { } slot) RecordSlot(slot);
    }

    private void LoadFreshSlot(int slotID)
    {
        CurrentTempSlotId = slotID;
        TempDataDic = new Dictionary<int, Dictionary<string, string>>();
        RecordSlot(slotID);
    }

    private void RecordSlot(int slotID)
    {
        var slots = Slots();
        if (slots.Add(slotID) || SystemDataDic?.ContainsKey(SystemTitles.ExistTempDataSlotsTitle!.ID) == false)
            SetSystemData(SystemTitles.ExistTempDataSlotsTitle!.ID, slots, SaveImmediately: true);
    }

    // A routine run as a command reports its end on the frame after its last step, so waiters
    // that subscribe during start-up always see "InitialSQLHandler" complete in a later frame.
    private static IEnumerator EndingNextFrame(IEnumerator routine)
    {
        yield return routine;
        yield return null;
    }

    private IEnumerator LoadSystem()
    {
        _library.Open();
        if (_library.MovedAside is { } aside) Tell(DamagedKey, "存档文件已损坏，已另存后重新开始：", Path.GetFileName(aside));
        if (_library.Unavailable is { } reason) TellCannotWrite(reason);
        SystemDataDic = ReadSystemTable(_settings.SystemDataTableName);
        ExistTempDataSlotSet = GetValueOrDefault(new SQLIdHolder { ID = SystemTitles.ExistTempDataSlotsTitle!.ID, IsSystemData = true }, new HashSet<int>());
        yield break;
    }

    private T GetSystemData<T>(string ID, T defaultValue)
    {
        var table = SystemDataDic ?? throw new InvalidOperationException("The save store is not initialised.");
        return table.TryGetValue(ID, out var text) ? JsonConvert.DeserializeObject<T>(text)! : defaultValue;
    }

    private void SetSystemData<T>(string ID, T value, bool SaveImmediately)
    {
        var table = SystemDataDic ?? throw new InvalidOperationException("The save store is not initialised.");
        var text = JsonConvert.SerializeObject(value);
        if (table.TryGetValue(ID, out var old) && string.Equals(old, text, StringComparison.Ordinal)) return;
        table[ID] = text;
        if (SaveImmediately) SaveSystem();
    }

    private T GetTempData<T>(string ID, T defaultValue, int GroupId)
    {
        RequireSlot();
        if (!TempDataDic!.TryGetValue(GroupId, out var group) || !group.TryGetValue(ID, out var text)) return defaultValue;
        return JsonConvert.DeserializeObject<T>(text)!;
    }

    private void SetTempData<T>(string ID, T value, int GroupID, bool SaveImmediately)
    {
        var slot = RequireSlot();
        var text = JsonConvert.SerializeObject(value);
        if (!TempDataDic!.TryGetValue(GroupID, out var group)) TempDataDic[GroupID] = group = new Dictionary<string, string>();
        if (group.TryGetValue(ID, out var old) && string.Equals(old, text, StringComparison.Ordinal)) return;
        group[ID] = text;
        if (SaveImmediately) SaveTable(SlotKey(slot), TempDataDic);
    }

    private int RequireSlot() => CurrentTempSlotId ?? throw new InvalidOperationException(NoSlotLoaded);

    private HashSet<int> Slots() => ExistTempDataSlotSet ??= new HashSet<int>();

    private string SlotKey(int slot) => $"{_settings.TempDataTableTitle}_{slot}";

    private void SaveSystem() => SaveTable(_settings.SystemDataTableName, SystemDataDic ?? throw new InvalidOperationException("The save store is not initialised."));

    // A table is read for what of it fits: members that are not JSON text are kept as their JSON
    // text, and what cannot be a table at all starts empty; either way the log says so.
    private Dictionary<string, string> ReadSystemTable(string key)
        => ReadTable(key, root => Members(key, root), new Dictionary<string, string>());

    private Dictionary<int, Dictionary<string, string>> ReadSlotTable(string key) => ReadTable(key, root =>
    {
        var table = new Dictionary<int, Dictionary<string, string>>();
        foreach (var group in root.Properties())
        {
            if (int.TryParse(group.Name, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var number) && group.Value is JObject members)
                table[number] = Members(key, members);
            else
                _log.LogWarning($"The saved table {key} has a group \"{Shown(group.Name)}\" that is not a numbered table of values; it is left out");
        }
        return table;
    }, new Dictionary<int, Dictionary<string, string>>());

    private T ReadTable<T>(string key, Func<JObject, T> read, T empty)
    {
        var text = _library.Read(key);
        if (text is null) return empty;
        JToken? root;
        try
        {
            root = ParseJson(text);
        }
        catch (JsonException e)
        {
            _log.LogError($"The saved table {key} is not JSON ({e.Message}); it starts empty and the other tables are kept");
            return empty;
        }
        if (root is JObject members) return read(members);
        _log.LogError($"The saved table {key} holds {root.Type} instead of a table; it starts empty and the other tables are kept");
        return empty;
    }

    private Dictionary<string, string> Members(string key, JObject root)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var kept = 0;
        foreach (var member in root.Properties())
        {
            if (member.Value is JValue { Type: JTokenType.String, Value: string text }) table[member.Name] = text;
            else
            {
                table[member.Name] = member.Value.ToString(Formatting.None);
                kept++;
            }
        }
        if (kept > 0) _log.LogWarning($"The saved table {key} holds {kept} values that are not JSON text; they are read as their JSON");
        return table;
    }

    private T ReadOrDefault<T>(string key, string text, T defaultValue)
    {
        string problem;
        try
        {
            var value = JsonConvert.DeserializeObject<T>(text);
            if (value is not null || defaultValue is null) return value!;
            problem = "it is null";
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            problem = e.Message;
        }
        // A record or a collection keeps the members and entries that read.
        var errors = new List<string>();
        T? partial = default;
        var whole = false;
        try
        {
            if (ParseJson(text) is JContainer container)
            {
                var reader = JsonSerializer.Create(new JsonSerializerSettings
                {
                    Error = (_, e) =>
                    {
                        errors.Add(e.ErrorContext.Error.Message);
                        e.ErrorContext.Handled = true;
                    },
                });
                partial = container.ToObject<T>(reader);
                whole = partial is not null;
            }
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            whole = false;
        }
        if (_unreadLogged.Add(key))
            _log.LogWarning($"The saved value {key} does not read as {typeof(T).Name} ({Shown(problem)}); "
                + (whole ? "the parts that read are used" : "its default is used") + "; the stored text is kept until the value is set");
        return whole ? partial! : defaultValue;
    }

    /// <summary>
    /// Reads and writes a small table once, as the store does, so the JSON code's first run (loading and
    /// preparing it) is paid on the caller's thread, before the store's first read at start-up.
    /// </summary>
    public static void WarmUp()
    {
        var root = (JObject)ParseJson("{\"0\":{\"slots\":\"[0]\"}}");
        foreach (var member in ((JObject)root["0"]!).Properties())
            _ = JsonConvert.DeserializeObject<HashSet<int>>((string)member.Value!);
        _ = JsonConvert.SerializeObject(new Dictionary<int, Dictionary<string, string>> { [0] = new() { ["slots"] = "[0]" } });
    }

    // Texts are kept as they were written: a string that looks like a date stays a string.
    private static JToken ParseJson(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
        var root = JToken.Load(reader);
        if (reader.Read()) throw new JsonReaderException($"Text follows the JSON at {reader.Path}");
        return root;
    }

    private static bool IsUnreadable(Exception e) => e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException;

    // Keys and messages from a file may be anything; the log gets a short piece.
    private static string Shown(string text) => text.Length <= 200 ? text : text[..200] + "…";

    // A failed write keeps the tables in memory; the next flush writes them whole again.
    private void SaveTable(string key, object table) => Guard(() => _library.Write(key, JsonConvert.SerializeObject(table)), $"saving {key}");

    private void Guard(Action write, string what)
    {
        try
        {
            write();
        }
        catch (SaveWriteException e)
        {
            _log.LogError($"The save file could not be written ({what}): {e.Message}; the game keeps the values and writes them again at the next save");
            TellCannotWrite(e.InnerException?.Message ?? e.Message);
        }
    }

    private void TellCannotWrite(string reason) => Tell(CannotWriteKey, "存档目录无法写入：", reason);

    // The player hears each notice once per run, in a dialog that only closes; notices of the start
    // wait until the dialogs of the start screen are up.
    private void Tell(string key, string fallback, string detail)
    {
        if (_told.Contains(key)) return;
        if (!_ready)
        {
            if (!_untold.Exists(u => u.Key == key)) _untold.Add((key, fallback, detail));
            return;
        }
        _told.Add(key);
        var texts = Whimsy.Game.Items.MultiLanguageDataMgr.For(_engine);
        string Text(string k, string f) => texts?.Has(k) == true ? texts.GetString(k) : f;
        MessageManager.Request(_engine.Bus, new MessageManager.OneChoiceMessage(Text(key, fallback) + detail,
            Text("确定", "确定"), null, CommandHandler.ExecuteType.AddToQueue));
    }
}
