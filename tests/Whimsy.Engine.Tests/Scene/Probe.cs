/*
 * Lets tests watch and steer component callbacks. Probes that are given the same journal produce
 * one combined order of calls, and the optional hooks run test code from inside Awake and Update.
 */
using Whimsy.Engine.Scene;

namespace Whimsy.Engine.Tests.Scene;

/// <summary>Writes each callback it receives to a journal as "name.Callback".</summary>
public sealed class Probe : Component
{
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "";

    public Action<Probe>? OnUpdate { get; set; }

    public Action<Probe>? OnAwake { get; set; }

    private string Who => Label.Length > 0 ? Label : SceneObject.Name;

    protected override void Awake()
    {
        Journal.Add($"{Who}.Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Journal.Add($"{Who}.OnEnable");

    protected override void Start() => Journal.Add($"{Who}.Start");

    protected override void Update()
    {
        Journal.Add($"{Who}.Update");
        // Runs after the entry is written, so the update stays in the journal even when the hook
        // throws.
        OnUpdate?.Invoke(this);
    }

    protected override void OnDisable() => Journal.Add($"{Who}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Who}.OnDestroy");
}
