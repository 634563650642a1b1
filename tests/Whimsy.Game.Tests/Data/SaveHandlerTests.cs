/*
 * Exercises SaveHandler over a real SaveLibrary file in a temporary folder, comparing the
 * handler's tables in memory with what the library reads back. The constructor starts one library
 * and handler; Restart closes the library and opens a new pair on the same file, standing for a
 * relaunch of the game. Start-up takes frames: Initialize is called, then the engine is stepped
 * until the completion titled SaveHandler.InitTitle arrives. One engine harness, with its bus and
 * command handler, serves all handlers of a test. Tests that need a special library dispose the
 * current one and store theirs in _library, so that Dispose closes it.
 */
using Newtonsoft.Json;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Storage;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Testing;

namespace Whimsy.Game.Tests.Data;

/// <summary>
/// xUnit makes a new instance for each test and each theory row, so each begins with an empty
/// folder and a first start already done.
/// </summary>
public sealed class SaveHandlerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("whimsy-save-").FullName;
    private readonly EngineHarness _h = new();
    private readonly CommandHandler _ch;
    /// <summary>
    /// Holds whichever library is open at the moment; Restart and several tests replace it, and
    /// Dispose closes the last one.
    /// </summary>
    private SaveLibrary _library;
    private SaveHandler _sh;

    /// <summary>
    /// The names under which the library stores the tables: the system table as SystemData, and
    /// each slot as the title plus its number, so slot 0 is TempData_0.
    /// </summary>
    private static readonly SaveHandler.Settings Tables = new() { SystemDataTableName = "SystemData", TempDataTableTitle = "TempData" };

    public SaveHandlerTests()
    {
        // Built before Start, which passes it to each SaveHandler.
        _ch = new CommandHandler(_h.Log, _h.Engine.Bus, _h.Engine.FrameProvider);
        (_library, _sh) = Start();
    }

    public void Dispose()
    {
        // The library lets go of its file before the folder is deleted; an open file would make
        // the delete fail on Windows.
        _library.Dispose();
        _h.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// A system id lands in SystemDataDic; any other id lands in the loaded slot's TempDataDic,
    /// under its group number.
    /// </summary>
    private static SQLIdHolder Id(string id, bool system = false, int group = 0) => new() { ID = id, IsSystemData = system, GroupID = group };

    private (SaveLibrary, SaveHandler) Start()
    {
        // Same file and same device key each time, so a later start can open what an earlier one
        // sealed.
        var library = new SaveLibrary(Path.Combine(_folder, "save.db"), new DeviceKeyProtector("device-1", "save"), _h.Log);
        var titles = new SaveHandler.SystemSQLTitles { ExistTempDataSlotsTitle = Id("Slots", system: true) };
        var sh = new SaveHandler(Tables, titles, _ch, library, _h.Engine);
        var done = false;
        using var wait = _h.Engine.Bus.Subscribe<CommandHandler.CommandCompleteMessage>(m => done |= m.CommandTitle == SaveHandler.InitTitle);
        sh.Initialize();
        // Initialize must not report completion before it returns; it has to come from a later
        // frame, within the five allowed below.
        Assert.False(done);
        _h.StepUntil(() => done, maxFrames: 5);
        return (library, sh);
    }

    /// <summary>
    /// Calls no flush, so values set with SaveImmediately false are lost here unless the test first
    /// calls ApplyChangesToDatabase.
    /// </summary>
    private SaveHandler Restart()
    {
        _library.Dispose();
        (_library, _sh) = Start();
        return _sh;
    }

    /// <summary>
    /// Reads the stored table rather than the one in memory. Each value is itself a JSON text, so
    /// the number 2 appears as "2" and the slot set as "[0]". The table must have been written
    /// already.
    /// </summary>
    private Dictionary<string, string> StoredSystem() => JsonConvert.DeserializeObject<Dictionary<string, string>>(_library.Read("SystemData")!)!;

    [Fact]
    public void A_first_run_loads_empty_tables_and_records_slot_zero()
    {
        Assert.Equal(0, _sh.CurrentTempSlotId);
        Assert.Empty(_sh.TempDataDic!);
        Assert.Equal([0], _sh.ExistTempDataSlotSet!);
        // The slot set reaches the file during start-up itself, without any flush by the test.
        Assert.Equal("[0]", StoredSystem()["Slots"]);
        // ReferenceHandler answers for the engine that is current, so this one is made current for
        // the lookup.
        using (_h.Engine.MakeCurrent()) Assert.Same(_sh, ReferenceHandler.SaveHandler);
    }

    [Fact]
    public void Values_use_the_json_encodings_and_survive_a_restart_once_flushed()
    {
        _sh.SetValue(Id("volume", system: true), 1f, SaveImmediately: false);
        _sh.SetValue(Id("door", group: 3), true, SaveImmediately: false);
        _sh.SetValue(Id("name", system: true), "小明", SaveImmediately: false);
        _sh.SetValue(Id("checked", group: 3), new HashSet<int> { 2, 5 }, SaveImmediately: false);
        // Json.NET writes a whole float with a decimal part, so 1f is kept as "1.0", and a set as
        // an array.
        Assert.Equal("1.0", _sh.SystemDataDic!["volume"]);
        Assert.Equal("[2,5]", _sh.TempDataDic![3]["checked"]);
        _sh.ApplyChangesToDatabase();

        var sh = Restart();
        Assert.Equal(1f, sh.GetValue(Id("volume", system: true), 0f));
        Assert.True(sh.GetValue(Id("door", group: 3), false));
        Assert.Equal("小明", sh.GetValue(Id("name", system: true), ""));
        Assert.Equal([2, 5], sh.GetValue(Id("checked", group: 3), new HashSet<int>()));
        // A null id is allowed and yields the caller's default.
        Assert.Equal(7, sh.GetValue<int>(null, 7));
    }

    [Fact]
    public void An_immediate_write_of_an_unchanged_text_writes_nothing_and_leaves_other_changes_unsaved()
    {
        // The first write stores a. Setting a to 1 again gives the same text, so nothing is
        // written and b stays in memory only. Setting a to 3 changes the text, and the whole table
        // is written, taking b along.
        _sh.SetValue(Id("a", system: true), 1, SaveImmediately: true);
        _sh.SetValue(Id("b", system: true), 2, SaveImmediately: false);
        _sh.SetValue(Id("a", system: true), 1, SaveImmediately: true);
        Assert.False(StoredSystem().ContainsKey("b"));
        _sh.SetValue(Id("a", system: true), 3, SaveImmediately: true);
        Assert.Equal("2", StoredSystem()["b"]);
    }

    [Fact]
    public void Groups_appear_only_when_written_and_deleting_a_group_writes_the_slot()
    {
        // Reading from a group that does not exist returns the default and must not create the
        // group.
        Assert.Equal(9, _sh.GetValue(Id("x", group: 4), 9));
        Assert.False(_sh.TempDataDic!.ContainsKey(4));
        _sh.SetValue(Id("x", group: 4), 1, SaveImmediately: false);
        _sh.SetValue(Id("y", group: 5), 1, SaveImmediately: false);
        // Both groups were only pending. Deleting 4 writes the whole slot, so group 5 reaches the
        // file although nothing saved it explicitly.
        _sh.DeleteTempDataGroup(4);
        var stored = JsonConvert.DeserializeObject<Dictionary<int, Dictionary<string, string>>>(_library.Read("TempData_0")!)!;
        Assert.Equal([5], stored.Keys);
    }

    [Fact]
    public void Reloading_the_loaded_slot_keeps_unsaved_changes_and_another_slot_drops_them()
    {
        _sh.SetValue(Id("x"), 1, SaveImmediately: false);
        // Slot 0 is already loaded, so this must not read it again from the file, which would drop
        // the pending x.
        Run(_sh.LoadTempData(0));
        Assert.Equal(1, _sh.GetValue(Id("x"), 0));
        // Moving to slot 1 drops the pending x and records slot 1 as existing. Back in slot 0 the
        // tables come from the file, where x was never written, so the default 0 is returned.
        Run(_sh.LoadTempData(1));
        Assert.Equal(1, _sh.CurrentTempSlotId);
        Assert.Equal([0, 1], _sh.ExistTempDataSlotSet!.Order());
        Run(_sh.LoadTempData(0));
        Assert.Equal(0, _sh.GetValue(Id("x"), 0));
    }

    [Fact]
    public void Deleting_a_missing_slot_changes_nothing_and_deleting_the_loaded_one_starts_it_fresh()
    {
        var before = _library.Read("SystemData");
        // Slot 7 was never created, so the stored system table has to stay the same text.
        _sh.DeleteTempDataTable(7);
        Assert.Equal(before, _library.Read("SystemData"));

        // Written at once so that TempData_0 exists in the file and its removal below can be seen.
        _sh.SetValue(Id("x"), 1, SaveImmediately: true);
        _sh.DeleteTempDataTable(0);
        Assert.Equal(0, _sh.CurrentTempSlotId);
        Assert.Equal(0, _sh.GetValue(Id("x"), 0));
        // The loaded slot starts again empty in memory and stays listed, but its table is not
        // written back by the delete.
        Assert.Null(_library.Read("TempData_0"));
        Assert.Equal([0], _sh.ExistTempDataSlotSet!);
    }

    [Fact]
    public void Deleting_all_data_removes_every_slot_and_the_system_table_and_keeps_a_fresh_slot()
    {
        // Slots 0 and 2 now both exist, with 2 loaded, so the test covers a loaded and an unloaded
        // slot.
        Run(_sh.LoadTempData(2));
        _sh.SetValue(Id("x"), 1, SaveImmediately: true);
        _sh.SetValue(Id("progress", system: true), 5, SaveImmediately: true);
        _sh.DeleteAllDataTable();

        Assert.Null(_library.Read("TempData_0"));
        Assert.Null(_library.Read("TempData_2"));
        // Only the record of existing slots remains in the system table; progress falls back to
        // its default.
        Assert.Equal(["Slots"], _sh.SystemDataDic!.Keys);
        Assert.Equal(0, _sh.GetValue(Id("progress", system: true), 0));
        // The loaded slot keeps its number, 2, and only its contents are gone.
        Assert.Equal(2, _sh.CurrentTempSlotId);
        Assert.Equal(0, _sh.GetValue(Id("x"), 0));
    }

    [Fact]
    public void A_failed_write_keeps_the_values_logs_an_error_and_the_next_flush_writes_them()
    {
        _library.Dispose();
        // A file of its own with a cap of 64 KiB, so a text of 200,000 characters cannot fit while
        // the start-up tables can.
        _library = new SaveLibrary(Path.Combine(_folder, "small.db"), new DeviceKeyProtector("device-1", "save"), _h.Log, maxBytes: 64 * 1024);
        var titles = new SaveHandler.SystemSQLTitles { ExistTempDataSlotsTitle = Id("Slots", system: true) };
        var sh = new SaveHandler(Tables, titles, _ch, _library, _h.Engine);
        var told = new List<MessageManager.OneChoiceMessage>();
        using var dialogs = _h.Engine.Bus.Subscribe<MessageManager.IMessage>(m =>
        {
            if (m is MessageManager.OneChoiceMessage one) told.Add(one);
        });
        sh.Initialize();
        _h.Step(3);
        // Start-up fits under the cap, so any notice found later comes from the writes below.
        Assert.Empty(told);

        // Past the file's size cap a write fails as it would on a full disk; the player is told once.
        sh.SetValue(Id("huge", system: true), new string('x', 200_000), SaveImmediately: true);
        // A different text, since an unchanged one would not be written at all. This write fails
        // too, yet must not bring a second notice.
        sh.SetValue(Id("huge", system: true), new string('y', 200_000), SaveImmediately: true);
        Assert.Contains(_h.Logs, l => l.Level == LogLevel.Error && l.Message.StartsWith("The save file could not be written", StringComparison.Ordinal));
        var notice = Assert.Single(told);
        Assert.StartsWith("存档目录无法写入", notice.Message);
        Assert.Contains("full", notice.Message);
        // The value in memory is kept although it was not written: 200,000 characters plus the two
        // JSON quotes.
        Assert.Equal(200_002, sh.SystemDataDic!["huge"].Length);

        // Replacing the huge value brings the table under the cap again, so the flush goes through
        // and shows that earlier failures do not block later writes.
        sh.SetValue(Id("huge", system: true), "small again", SaveImmediately: false);
        sh.ApplyChangesToDatabase();
        Assert.Contains("small again", _library.Read("SystemData")!);
    }

    [Fact]
    public void A_save_folder_that_cannot_be_written_at_start_keeps_the_progress_on_screen_and_tells_the_player_after_start_up()
    {
        _sh.SetValue(Id("progress", system: true), 7, SaveImmediately: true);
        _library.Dispose();
        var file = Path.Combine(_folder, "save.db");
        // Taken once the first library is closed, as the reference for the last check, which
        // demands that the file stays the same byte for byte.
        var before = File.ReadAllBytes(file);
        // The callback is asked at named steps, and an exception it returns makes that step fail.
        // Failing only "lock" imitates a folder without write access and leaves the real folder's
        // rights alone.
        _library = new SaveLibrary(file, new DeviceKeyProtector("device-1", "save"), _h.Log,
            faults: step => step == "lock" ? new UnauthorizedAccessException("Access to the path is denied.") : null);
        var titles = new SaveHandler.SystemSQLTitles { ExistTempDataSlotsTitle = Id("Slots", system: true) };
        var sh = new SaveHandler(Tables, titles, _ch, _library, _h.Engine);
        var told = new List<MessageManager.OneChoiceMessage>();
        var done = false;
        using var dialogs = _h.Engine.Bus.Subscribe<MessageManager.IMessage>(m =>
        {
            if (m is MessageManager.OneChoiceMessage one) told.Add(one);
        });
        using var wait = _h.Engine.Bus.Subscribe<CommandHandler.CommandCompleteMessage>(m => done |= m.CommandTitle == SaveHandler.InitTitle);

        sh.Initialize();
        // The notice has to wait until start-up is over, so none may come from Initialize itself.
        Assert.Empty(told);
        _h.StepUntil(() => done, maxFrames: 5);
        // One more frame after the completion gives the held-back notice time to be published.
        _h.Step(1);

        Assert.Equal(7, sh.GetValue(Id("progress", system: true), 0));
        var notice = Assert.Single(told);
        Assert.Equal("存档目录无法写入：Access to the path is denied.", notice.Message);
        // Two further attempts to save, both in vain: the player is not told again.
        sh.SetValue(Id("progress", system: true), 8, SaveImmediately: true);
        sh.ApplyChangesToDatabase();
        Assert.Single(told);
        Assert.Equal(before, File.ReadAllBytes(file));
    }

    [Fact]
    public void A_damaged_save_file_is_moved_aside_and_the_player_is_told_once_after_start_up()
    {
        _sh.SetValue(Id("progress", system: true), 7, SaveImmediately: true);
        _library.Dispose();
        // Pooled SQLite connections may still hold the file open, so they are released before it
        // is overwritten.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // One byte repeated throughout, so the file has no SQLite header and cannot be opened as a
        // database.
        File.WriteAllBytes(Path.Combine(_folder, "save.db"), Enumerable.Repeat((byte)0x5A, 8192).ToArray());
        var told = new List<string>();
        // Subscribed before Restart so that a notice published during start-up would be counted as
        // well.
        using var dialogs = _h.Engine.Bus.Subscribe<MessageManager.IMessage>(m =>
        {
            if (m is MessageManager.OneChoiceMessage one) told.Add(one.Message);
        });

        var sh = Restart();
        _h.Step(2);

        Assert.Equal(0, sh.GetValue(Id("progress", system: true), 0));
        var notice = Assert.Single(told);
        // The notice gives only the file name of the copy moved aside, not its folder.
        Assert.Equal("存档文件已损坏，已另存后重新开始：" + Path.GetFileName(_library.MovedAside), notice);
        Assert.True(File.Exists(_library.MovedAside));
    }

    // Sealed values that open under this device's key but are not what this version wrote: another
    // version's tables, or a file forged with the key that the machine id gives.
    public static TheoryData<string> WrongShapes => new()
    {
        "system table not JSON", "system table an array", "system table null", "slot set a string", "value of another type",
        "value JSON null", "record with one wrong member", "slot table with a group not numbered", "slot table a number",
    };

    /// <summary>
    /// Each row breaks one thing in otherwise good tables, and the assertions work out from the
    /// row's name what must survive.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongShapes))]
    public void A_sealed_value_of_the_wrong_shape_falls_back_to_its_default_logs_it_and_keeps_the_rest(string shape)
    {
        // The values are JSON texts inside JSON: level holds the text 4, and when holds a quoted
        // string, hence the double escaping.
        const string goodSystem = "{\"Slots\":\"[0]\",\"level\":\"4\",\"when\":\"\\\"2024-01-01T00:00:00\\\"\"}";
        const string goodSlot = "{\"3\":{\"door\":\"true\"}}";
        var (system, slot) = shape switch
        {
            "system table not JSON" => ("{\"Slots\":", goodSlot),
            "system table an array" => ("[1,2,3]", goodSlot),
            "system table null" => ("null", goodSlot),
            "slot set a string" => ("{\"Slots\":\"\\\"zero\\\"\",\"level\":\"4\",\"when\":\"\\\"2024-01-01T00:00:00\\\"\"}", goodSlot),
            "value of another type" => ("{\"Slots\":\"[0]\",\"level\":\"\\\"four\\\"\",\"when\":\"\\\"2024-01-01T00:00:00\\\"\"}", goodSlot),
            "value JSON null" => ("{\"Slots\":\"[0]\",\"level\":\"4\",\"when\":\"null\"}", goodSlot),
            "record with one wrong member" => ("{\"Slots\":\"[0]\",\"level\":\"4\",\"when\":\"\\\"2024-01-01T00:00:00\\\"\",\"progress\":\"{\\\"unlockMaxLevelIndex\\\":\\\"many\\\",\\\"passMaxLevelIndex\\\":6,\\\"listItemInfoString\\\":null}\"}", goodSlot),
            "slot table with a group not numbered" => (goodSystem, "{\"three\":{\"door\":\"false\"},\"3\":{\"door\":\"true\"}}"),
            _ => (goodSystem, "12"),
        };
        // Written through the library, so sealing is correct and only the shape is wrong. The
        // running handler still holds good tables, but Restart does not flush them over these.
        _library.Write("SystemData", system);
        _library.Write("TempData_0", slot);

        var sh = Restart();

        Assert.Empty(_h.Exceptions);
        Assert.Equal(0, sh.CurrentTempSlotId);
        Assert.Contains(0, sh.ExistTempDataSlotSet!);
        // True for the rows where the system table itself can be read and at most one of its
        // values is wrong.
        var systemKept = !shape.StartsWith("system table", StringComparison.Ordinal);
        // What fits is kept: the other values of the table, the other table, a text that looks like a date.
        Assert.Equal(shape == "value of another type" ? 1 : systemKept ? 4 : 1, sh.GetValueOrDefault(Id("level", system: true), 1));
        // The text must come back exactly as stored; Json.NET by default turns strings of this
        // form into dates when it parses them loosely.
        Assert.Equal(shape == "value JSON null" || !systemKept ? "none" : "2024-01-01T00:00:00", sh.GetValueOrDefault(Id("when", system: true), "none"));
        // Only a slot table that is no table at all loses the door. In the row with the group
        // named three, group 3 beside it is still read.
        Assert.Equal(shape != "slot table a number", sh.GetValueOrDefault(Id("door", group: 3), false));
        if (shape == "value of another type")
        {
            // The stored text stays, and the plain read still tells its caller.
            Assert.Equal("\"four\"", sh.SystemDataDic!["level"]);
            Assert.ThrowsAny<JsonException>(() => sh.GetValue(Id("level", system: true), 1));
        }
        if (shape == "record with one wrong member")
        {
            // The record is kept member by member: the 6 survives, the text in the number's place
            // becomes 0, and the null list becomes an empty one.
            var progress = new GameData(Id("progress", system: true), sh);
            progress.ReadData();
            Assert.Equal(6, progress.passMaxLevelIndex);
            Assert.Equal(0, progress.unlockMaxLevelIndex);
            Assert.Empty(progress.listItemInfoString);
        }
        Assert.Contains(_h.Logs, l => l.Level >= LogLevel.Warning && l.Message.StartsWith("The saved ", StringComparison.Ordinal));
        // After any of these fallbacks the handler must still be able to save: the new 5 is
        // written and read back by yet another start.
        sh.SetValue(Id("level", system: true), 5, SaveImmediately: true);
        Assert.Equal(5, Restart().GetValue(Id("level", system: true), 1));
    }

    [Fact]
    public void Temp_data_without_a_loaded_slot_fails_with_the_game_message()
    {
        var titles = new SaveHandler.SystemSQLTitles { ExistTempDataSlotsTitle = Id("Slots", system: true) };
        // Initialize is never called on this handler, so it has no slot loaded, although the
        // library beneath it already holds one.
        var fresh = new SaveHandler(Tables, titles, _ch, _library, _h.Engine);
        var e = Assert.Throws<InvalidOperationException>(() => fresh.DeleteTempDataGroup(1));
        Assert.Equal(SaveHandler.NoSlotLoaded, e.Message);
    }

    /// <summary>
    /// Runs a coroutine to its end on the spot, with no engine frames and ignoring what it yields.
    /// It suits only routines that need no frame to pass; one that waits for a frame would loop
    /// here for ever.
    /// </summary>
    private static void Run(System.Collections.IEnumerator routine)
    {
        while (routine.MoveNext()) { }
    }
}
