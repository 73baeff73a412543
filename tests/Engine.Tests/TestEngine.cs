using Skyramp.Engine;

namespace Skyramp.Engine.Tests;

/// <summary>An in-memory engine for tests: no files, no console, captured log, fixed seed.</summary>
internal static class TestEngine
{
    public static EngineContext Create(string? dataDir = null, bool throwOnError = true) => Automation.NewEngine(dataDir, throwOnError);
}

/// <summary>Records every reaction it receives, with its own label, into a shared journal.</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "r";
    public Action<Recorder>? OnEnableHook { get; set; }

    private void Add(string what) => Journal.Add($"{Label}.{what}");
    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() { Add("OnEnable"); OnEnableHook?.Invoke(this); }
    protected internal override void Start() => Add("Start");
    protected internal override void Update() => Add("Update");
    protected internal override void FixedUpdate() => Add("FixedUpdate");
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
}
