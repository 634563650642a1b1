using Whimsy.Engine.Logging;
using Whimsy.Engine.Scene;

namespace Whimsy.Engine.Scenes;

/// <summary>
/// Engine scenes by build index. Loading replaces every root object of the current scene except
/// those kept across scene changes. Loads are activated in the order they were asked for.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<int, SceneDefinition> _definitions = new();
    private readonly Queue<SceneLoadOperation> _loads = new();
    private readonly HashSet<SceneObject> _kept = new();
    private readonly List<SceneObject> _onTop = new();
    private readonly GameEngine _engine;
    private readonly EngineLog _log;

    internal SceneManager(GameEngine engine, EngineLog log)
    {
        _engine = engine;
        _log = log;
    }

    /// <summary>The build index of the active scene; −1 before the first load.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>The name of the active scene; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = string.Empty;

    /// <summary>Number of build indexes registered.</summary>
    public int SceneCount => _definitions.Count;

    /// <summary>Registers the scene at <paramref name="buildIndex"/>.</summary>
    public void Register(int buildIndex, SceneDefinition definition)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);
        ArgumentNullException.ThrowIfNull(definition);
        _definitions[buildIndex] = definition;
    }

    /// <summary>Starts loading the scene at <paramref name="buildIndex"/>; it is prepared at once and activated in a later frame.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (!_definitions.TryGetValue(buildIndex, out var definition))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene is registered at build index {buildIndex}; register it first.");
        var operation = new SceneLoadOperation(buildIndex, definition);
        try
        {
            operation.Preparation = definition.Load(operation.ProgressSink, CancellationToken.None);
        }
        catch (Exception e)
        {
            operation.Preparation = Task.FromException<IReadOnlyList<ObjectTemplate>>(e);
        }
        _loads.Enqueue(operation);
        return operation;
    }

    /// <summary>Keeps the root object <paramref name="root"/> when scenes change.</summary>
    public void KeepAcrossScenes(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.Parent is not null)
            throw new InvalidOperationException($"Only root objects can be kept across scenes; {root.Path} has a parent.");
        _kept.Add(root);
    }

    /// <summary>
    /// Keeps <paramref name="root"/> across scene changes and above every scene's own objects (drawn
    /// last, hit first): overlays such as the host's advertisements or the identity check.
    /// </summary>
    public void KeepOnTop(SceneObject root)
    {
        KeepAcrossScenes(root);
        if (!_onTop.Contains(root)) _onTop.Add(root);
        root.SetAsLastSibling();
    }

    /// <summary>Whether <paramref name="root"/> is kept across scene changes.</summary>
    public bool IsKeptAcrossScenes(SceneObject root) => _kept.Contains(root);

    internal void Forget(SceneObject obj)
    {
        _kept.Remove(obj);
        _onTop.Remove(obj);
    }

    /// <summary>Activates the oldest load once it is prepared and allowed.</summary>
    internal void Tick()
    {
        while (_loads.TryPeek(out var operation))
        {
            if (operation.IsAbandoned)
            {
                _loads.Dequeue();
                _log.Log($"Loading scene {operation.BuildIndex} ({operation.Definition.Name}) given up");
                operation.Fail(new OperationCanceledException($"The load of scene {operation.BuildIndex} was given up."));
                continue;
            }
            var preparation = operation.Preparation!;
            if (!preparation.IsCompleted) return;
            if (preparation.IsFaulted || preparation.IsCanceled)
            {
                _loads.Dequeue();
                var error = preparation.Exception?.GetBaseException() ?? new OperationCanceledException("Scene load was cancelled.");
                _log.LogException(error, $"Loading scene {operation.BuildIndex} ({operation.Definition.Name})");
                operation.Fail(error);
                continue;
            }
            if (!operation.AllowSceneActivation) return;
            _loads.Dequeue();
            Activate(operation, preparation.Result);
        }
    }

    private void Activate(SceneLoadOperation operation, IReadOnlyList<ObjectTemplate> roots)
    {
        foreach (var old in _engine.SceneRoot.ChildList.ToArray())
            if (!_kept.Contains(old)) _engine.Lifecycle.DestroyNow(old);
        ActiveSceneIndex = operation.BuildIndex;
        ActiveSceneName = operation.Definition.Name;
        foreach (var template in roots)
            _engine.Instantiate(template, null);
        foreach (var overlay in _onTop)
            overlay.SetAsLastSibling();
        _log.Log($"Scene {operation.BuildIndex} ({operation.Definition.Name}) loaded");
        operation.Finish();
    }
}
