using R3;
using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.Storage;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Nodes;
using Whimsy.Testing;

namespace Whimsy.Game.Tests.Nodes;

/// <summary>An action for tests: writes "name run" when it starts and finishes after <see cref="Frames"/> frames (0: at once).</summary>
public sealed class JournalAction : NodeCompleteAction
{
    public List<string> Journal = new();
    public int Frames;
    public Action? Effect;
    public bool Throws;
    private IDisposable? _timer;

    protected override void OnComplete()
    {
        Journal.Add($"{SceneObject.Name} run");
        if (Throws) throw new InvalidOperationException("the action broke");
        Effect?.Invoke();
        if (Frames == 0)
        {
            FinishActing = true;
            return;
        }
        var left = Frames;
        _timer = Observable.EveryUpdate(Engine.FrameProvider).Subscribe(_ =>
        {
            if (--left > 0) return;
            FinishActing = true;
            _timer?.Dispose();
        });
    }
}

/// <summary>A check whose answer the test sets.</summary>
public sealed class FlagCheck : Component, INodeCompletionCheck
{
    public bool Value;

    public bool Check() => Value;
}

/// <summary>The real registry (command queue and save store) on a fresh save file, with a journal of node signals and completion messages.</summary>
public sealed class NodeFixture : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("whimsy-nodes-").FullName;
    private readonly SaveLibrary _save;
    private readonly IDisposable _signals;
    private readonly IDisposable _messages;

    public NodeFixture() : this(null) { }

    /// <summary>A fixture whose bridge can create the host classes of <paramref name="hosts"/>, with the servers of <paramref name="network"/>.</summary>
    public NodeFixture(Whimsy.Game.Platform.HostBridgeRegistry? hosts, NetworkSettings? network = null)
    {
        var assets = new AssetStore(RepoPaths.Content, H.Engine.Sprites, typeof(GameServices).Assembly);
        _save = new SaveLibrary(Path.Combine(_folder, "save.db"), new DeviceKeyProtector("nodes", "save"), H.Log, faults: step =>
        {
            if (step == "write") Writes++;
            return null;
        });
        Services = GameServices.Build(H.Engine, assets.Load<GameSettingsInstaller>(GameSettingsInstaller.DefaultPath), assets, _save,
            new PackageStore(RepoPaths.Content, _folder, H.Log), Http, network, PreferenceStore.Open(_folder, "nodes", H.Log), hosts);
        H.Engine.Injector = Services.Injector;
        Services.Initialize();
        H.Step(3);
        _signals = H.Engine.Bus.Subscribe<NodeController.NodeSignal>(s => Journal.Add($"{s.SignalType} {s.Id.ID}{(s.IsComplete ? "" : " (incomplete)")}"));
        _messages = H.Engine.Bus.Subscribe<CommandHandler.CommandCompleteMessage>(m => Journal.Add($"msg {m.CommandTitle}"));
    }

    public EngineHarness H { get; } = new();

    public GameServices Services { get; }

    /// <summary>The web client of the game's requests.</summary>
    public HttpClient Http { get; } = new();

    public List<string> Journal { get; } = new();

    public SaveHandler Save => Services.Get<SaveHandler>();

    public SaveLibrary Library => _save;

    /// <summary>Writes the save file has been asked for so far.</summary>
    public int Writes { get; private set; }

    public PreferenceStore Prefs => Services.Get<PreferenceStore>();

    public string Folder => _folder;

    public static NCIdHolder Id(string id) => new() { ID = id };

    /// <summary>A node object named <paramref name="name"/> with an id of the same text.</summary>
    public static TemplateNode Node(string name, Action<NodeController>? setup = null)
        => new TemplateNode(name) { Size = new System.Numerics.Vector2(100, 100) }.With<NodeController>(n =>
        {
            n.ID = Id(name);
            setup?.Invoke(n);
        });

    public SceneObject Make(TemplateNode root) => H.Engine.Instantiate(new ObjectTemplate(root));

    public void Dispose()
    {
        _signals.Dispose();
        _messages.Dispose();
        Services.Dispose();
        Http.Dispose();
        _save.Dispose();
        H.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
