using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using CsCheck;
using Newtonsoft.Json;
using R3;
using Whimsy.Engine.Content;
using Whimsy.Engine.Storage;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Testing;

namespace Whimsy.Game.Tests.Core;

/// <summary>
/// Start-up against generated server answers: whatever the version file, the package and the two
/// time sources answer (or do not answer), every start-up command ends within its time-out, and
/// start-up arrives either at the home page (the start ran with every line empty and the numerical
/// settings loaded) or at a dialog. No scene is loaded, so a case costs milliseconds.
/// </summary>
public sealed class StartUpFuzzTests
{
    /// <summary>One server answer; <see cref="Hang"/> answers never (until the request is cancelled).</summary>
    public sealed record Answer(int Status, byte[] Body, string? Charset = null, string? Date = null, bool Hang = false)
    {
        public override string ToString() => $"{Status} {(Hang ? "hangs" : "")} charset={Charset} date={Date} body={Shown(Encoding.UTF8.GetString(Body))}";

        private static string Shown(string text) => text.Length <= 300 ? text : text[..300] + "…";
    }

    public sealed record Case(bool Servers, Answer Versions, Answer Time1, Answer Time2, Answer Package);

    private const string Host = "http://servers.test/";

    private static readonly Gen<string?> Urls = Gen.OneOf<string?>(Host + "pkg.zip", Host + "pkg.zip", "ftp://servers.test/pkg.zip", "file:///etc/passwd",
        "data:application/zip;base64,AAAA", null, "not an address", "", "http://", "https://servers.test/" + new string('a', 3000));

    private static readonly Gen<Dictionary<string, object?>> Entry = Gen.Select(Gen.OneOf<string?>("NumericalSettings", "NumericalSettings", "Other", null, ""), Gen.Int[-2, 4], Urls,
        Gen.OneOf<object?>("1.2MB", null, 12, ""), Gen.OneOf<string?>(PackageDigest, PackageDigest, PackageDigest, new string('0', 64), null, "", "xyz"),
        (name, version, url, size, sha) => new Dictionary<string, object?>
        {
            ["AssetBundleName"] = name,
            ["AssetBundleVersion"] = version,
            ["DownloadUrl"] = url,
            ["FileSize"] = size,
            ["Sha256"] = sha,
        });

    // Stands in the version file for the SHA-256 of the case's package, which the server fills in.
    private const string PackageDigest = "PACKAGE-DIGEST";

    private static readonly Gen<string> VersionBodies = Gen.Frequency(
        (6, Gen.Select(Entry.Null(0.1).List[0, 3], Gen.Int, (list, min) => JsonConvert.SerializeObject(new { MinAppVersion = min, VersionList = list }))),
        (1, Gen.OneOf("{\"VersionList\":null}", "{\"VersionList\":[null]}", "{}", "null", "[]", "{\"VersionList\":[],\"VersionList\":[1]}",
            "{\"VersionList\":[{\"AssetBundleName\":\"NumericalSettings\",\"AssetBundleVersion\":99999999999}]}", "{\"VersionList\":\"x\"}", "{\"MinAppVersion\":1e400}")),
        (1, Gen.String[0, 40]),
        (1, Gen.Select(Entry.List[1, 2], Gen.Int[1, 30], (list, cut) => { var s = JsonConvert.SerializeObject(new { VersionList = list }); return s[..Math.Min(cut, s.Length)]; })));

    private static readonly Gen<int> Statuses = Gen.Frequency((8, Gen.Const(200)), (1, Gen.OneOf(204, 301, 302, 307, 308, 404, 500, 503, 199, 999)));

    private static readonly Gen<string?> Charsets = Gen.Frequency((6, Gen.Const((string?)null)), (1, Gen.OneOf<string?>("utf-8", "x-no-such-charset", "utf-7", "", "\"")));

    private static readonly Gen<bool> Hangs = Gen.Frequency((9, Gen.Const(false)), (1, Gen.Const(true)));

    private static Gen<Answer> Answers(Gen<byte[]> bodies, Gen<string?>? dates = null)
        => Gen.Select(Statuses, bodies, Charsets, dates ?? Gen.Const((string?)null), Hangs, (status, body, charset, date, hang) => new Answer(status, body, charset, date, hang));

    private static readonly Gen<string?> Dates = Gen.Frequency(
        (4, Gen.DateTime.Select(d => (string?)d.ToUniversalTime().ToString("r", System.Globalization.CultureInfo.InvariantCulture))),
        (1, Gen.OneOf<string?>(null, "garbage", "Mon, 01 Jan 0001 00:00:00 GMT", "Mon, 01 Jan 0001 00:00:01 GMT", "Fri, 31 Dec 9999 23:59:59 GMT", "")));

    private static readonly Gen<byte[]> TimeBodies = Gen.Frequency(
        (4, Gen.Long.Select(ms => Encoding.ASCII.GetBytes("ok" + ms))),
        (2, Gen.Long[-62135596800000L, 253402300799999L].Select(ms => Encoding.ASCII.GetBytes("ok" + ms))),
        (1, Gen.OneOf("", "o", "ok", "ok-", "ok 12", "ok1e3", "ok99999999999999999999", "ok-9223372036854775808").Select(s => Encoding.ASCII.GetBytes(s))),
        (1, Gen.String[0, 20].Select(s => Encoding.UTF8.GetBytes(s))));

    private static readonly Gen<byte[]> Packages = Gen.OneOf("good", "good", "without its asset", "NUL in a name", "a folder and a file of one name", "bytes", "empty", "link")
        .Select(Zip);

    private static readonly Gen<Case> Cases = Gen.Select(Gen.Frequency((9, Gen.Const(true)), (1, Gen.Const(false))),
        Answers(VersionBodies.Select(s => Encoding.UTF8.GetBytes(s))), Answers(Gen.Const(Array.Empty<byte>()), Dates), Answers(TimeBodies), Answers(Packages),
        (servers, versions, time1, time2, package) => new Case(servers, versions, time1, time2, package));

    [Fact]
    public void Every_start_up_ends_at_the_home_page_or_at_a_dialog_within_its_time_outs()
        => Cases.Sample(OnItsOwnThread, iter: 400, threads: 1, seed: "0N0XIzNsQ0O2");

    // Each case on a fresh thread, as each game runs on its own main thread: nothing a case left
    // pending (a request cancelled with its client) can continue inside the next one.
    private static void OnItsOwnThread(Case c)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                StartUp(c);
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }

    [ThreadStatic] private static List<string>? _dialogs;

    private static List<string> Dialogs => _dialogs ??= new();

    internal static void StartUp(Case c)
    {
        using var h = new EngineHarness();
        // Work started before the first frame continues on this case's engine, not on the one of the case before.
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(h.Engine.MainThread);
        var folder = Directory.CreateTempSubdirectory("whimsy-fuzz-").FullName;
        try
        {
            using var http = new HttpClient(new Servers(c, h.Time));
            var assets = new AssetStore(RepoPaths.Content, h.Engine.Sprites, typeof(GameServices).Assembly);
            using var save = new SaveLibrary(Path.Combine(folder, "save.db"), new DeviceKeyProtector("fuzz", "save"), h.Log, fullSync: false);
            var network = c.Servers
                ? new NetworkSettings { VersionUrl = Host + "versions.json", TimeSource1 = Host + "time1", TimeSource2 = Host + "time2" }
                : new NetworkSettings();
            var packages = new PackageStore(RepoPaths.Content, folder, h.Log) { Clock = h.Engine.TimeProvider, DownloadTime = TimeSpan.FromSeconds(15) };
            using var services = GameServices.Build(h.Engine, assets.Load<GameSettingsInstaller>(GameSettingsInstaller.DefaultPath), assets, save,
                packages, http, network);
            var dialogs = Dialogs;
            dialogs.Clear();
            var updated = false;
            using var watch = h.Engine.Bus.Subscribe<MessageManager.IMessage>(m =>
            {
                // The player takes the offered update; every other dialog is where start-up stops.
                if (m is MessageManager.TwoChoiceMessage two && two.Message.StartsWith("检测到更新", StringComparison.Ordinal) && !updated)
                {
                    updated = true;
                    two.ChoiceBAction?.Invoke();
                    return;
                }
                dialogs.Add(m switch
                {
                    MessageManager.TwoChoiceMessage t => t.Message,
                    MessageManager.OneChoiceMessage o => o.Message,
                    _ => m.ToString()!,
                });
            });
            var started = false;
            using var start = h.Engine.Bus.Subscribe<CommandHandler.CommandCompleteMessage>(m => started |= m.CommandTitle == "StartGame");
            services.Initialize();
            var ch = services.Get<CommandHandler>();
            ch.ExecuteCommand(Observable.Return(Unit.Default), CommandHandler.ExecuteType.WaitForAllActionDone, "StartGame", 0);
            var pm = services.Get<PlayerManager>();
            var time = services.Get<TimeHandler>();

            bool TimeKnown() => time.GameStartTime != DateTime.MinValue;
            bool Home() => started && TimeKnown() && (!c.Servers || pm._numSettings is not null);
            // A dialog ends start-up only once both of its chains ended: the time known or its
            // retry dialog, and the settings loaded or the version check's or the load's dialog.
            bool TimeEnded() => TimeKnown() || dialogs.Contains(TimeHandler.FailedText);
            bool PackageEnded() => pm._numSettings is not null || dialogs.Any(d => d is "连接服务器失败,是否重试?" or "加载资源时出错。" or "更新时出错。");
            bool AtDialog() => dialogs.Count > 0 && TimeEnded() && PackageEnded();
            // The version file has 10 seconds, then the package download 15.
            try
            {
                h.StepUntil(() => Home() || AtDialog(), maxFrames: (int)(30 / EngineHarness.FrameSeconds));
            }
            catch (TimeoutException)
            {
                // Downloads and unpacking run on worker threads: on a busy machine, give them real
                // time with the game's clock standing still, so that no time-out is hurried.
                var waited = System.Diagnostics.Stopwatch.StartNew();
                while (!(Home() || AtDialog()) && waited.Elapsed < TimeSpan.FromSeconds(10))
                {
                    Thread.Sleep(5);
                    h.Step(1, 0f);
                }
                if (!(Home() || AtDialog())) throw;
            }
            Assert.Empty(h.Exceptions);
        }
        catch (TimeoutException e)
        {
            throw new InvalidOperationException($"Start-up hung: {e.Message} — dialogs: {string.Join(", ", Dialogs)} — {string.Join(" | ", h.Logs.TakeLast(30).Select(l => l.Message))}", e);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static byte[] Zip(string kind)
    {
        if (kind == "bytes") return Encoding.ASCII.GetBytes("PK\u0003\u0004 this is not a zip");
        if (kind == "empty") return [];
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            void Add(string name, string text)
            {
                var entry = zip.CreateEntry(name);
                if (kind == "link" && name == "NumericalSettings.yaml") entry.ExternalAttributes = unchecked((int)0xA1FF0000);
                using var w = new StreamWriter(entry.Open());
                w.Write(text);
            }
            switch (kind)
            {
                case "good" or "link": Add("NumericalSettings.yaml", "--- !NumericalSettings {}\n"); break;
                case "without its asset": Add("readme.txt", "nothing here"); break;
                case "NUL in a name": Add("Numerical\0Settings.yaml", "x"); break;
                case "a folder and a file of one name": Add("a", "file"); Add("a/b.yaml", "inside"); Add("NumericalSettings.yaml", "--- !NumericalSettings {}\n"); break;
            }
        }
        return memory.ToArray();
    }

    // The servers of a case, in process: each address answers as the case says.
    private sealed class Servers(Case c, TimeProvider clock) : HttpMessageHandler
    {
        private readonly List<Task> _silent = new();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            var answer = request.RequestUri!.AbsolutePath switch
            {
                "/versions.json" => c.Versions,
                "/time1" => c.Time1,
                "/time2" => c.Time2,
                "/pkg.zip" => c.Package,
                _ => new Answer(404, []),
            };
            if (answer.Hang)
            {
                // A silent server answers after a minute of the game's clock, far past every time-out.
                // Held here as a socket holds a real request.
                var silence = Task.Delay(TimeSpan.FromSeconds(60), clock, cancel);
                lock (_silent) _silent.Add(silence);
                await silence.ConfigureAwait(false);
            }
            var body = answer == c.Versions
                ? Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(answer.Body).Replace(PackageDigest, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(c.Package.Body)), StringComparison.Ordinal))
                : answer.Body;
            var response = new HttpResponseMessage((HttpStatusCode)answer.Status) { Content = new ByteArrayContent(body), RequestMessage = request };
            if (answer.Charset is not null) response.Content.Headers.TryAddWithoutValidation("Content-Type", $"application/json; charset={answer.Charset}");
            if (answer.Date is not null) response.Headers.TryAddWithoutValidation("Date", answer.Date);
            if (answer.Status is 301 or 302 or 307 or 308) response.Headers.Location = new Uri("file:///etc/passwd");
            return response;
        }
    }
}
