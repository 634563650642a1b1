using System.Collections;
using Newtonsoft.Json;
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

    /// <summary>The error of temp-data use while no slot is loaded.</summary>
    public const string NoSlotLoaded = "并未加载临时数据的SQL";

    private readonly CommandHandler _ch;
    private readonly Settings _settings;
    private readonly SaveLibrary _library;
    private readonly RoutineRunner _routines;
    private readonly EngineLog _log;
    private readonly Whimsy.Engine.Scene.SingletonRegistry _references;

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
        _references = engine.Singletons;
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
                if (r.IsSuccess) _references.Set(this);
            });
        _ch.ExecuteCommand(command, CommandHandler.ExecuteType.AddToQueue, InitTitle, 0);
    }

    /// <summary>Makes <paramref name="SlotId"/> the loaded slot; unsaved changes of another loaded slot are dropped.</summary>
    public IEnumerator LoadTempData(int SlotId)
    {
        if (CurrentTempSlotId == SlotId) yield break;
        TempDataDic?.Clear();
        CurrentTempSlotId = SlotId;
        TempDataDic = ReadTable<Dictionary<int, Dictionary<string, string>>>(SlotKey(SlotId)) ?? new();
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
        SystemDataDic = ReadTable<Dictionary<string, string>>(_settings.SystemDataTableName) ?? new();
        ExistTempDataSlotSet = GetSystemData(SystemTitles.ExistTempDataSlotsTitle!.ID, new HashSet<int>());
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

    private T? ReadTable<T>(string key) where T : class
    {
        var text = _library.Read(key);
        return text is null ? null : JsonConvert.DeserializeObject<T>(text);
    }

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
        }
    }
}
