namespace Skyramp.Engine;

/// <summary>Settings for a new engine.</summary>
public sealed record EngineOptions
{
    /// <summary>Folder for settings.json and logs/; null keeps everything in memory (tests).</summary>
    public string? DataDir { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    public bool Offline { get; init; }
    public bool LogToConsole { get; init; } = true;
    public bool CaptureLog { get; init; }
    /// <summary>Rethrow exceptions from components instead of logging them (tests).</summary>
    public bool ThrowOnComponentError { get; init; }
}

/// <summary>Something that runs once per fixed step, after every FixedUpdate (the physics world).</summary>
public interface IFixedStepSystem
{
    void Step(float dt);
}

/// <summary>Draws a frame (step 6 of the frame) and runs after-render reactions.</summary>
public interface IRenderer
{
    void Render(EngineContext engine);
}

/// <summary>Draws and runs nothing (for a host that has shut its window).</summary>
public sealed class NullRenderer : IRenderer
{
    public static readonly NullRenderer Instance = new();
    public void Render(EngineContext engine) { }
}

/// <summary>Draws nothing, but runs what a frame's drawing would trigger: the after-render
/// reactions of every enabled camera (depth order), and explicit camera renders asked for in the frame.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    private readonly List<Camera> _cameras = new();

    public HeadlessRenderer(EngineContext engine)
    {
        engine.Objects.ComponentEnabled += c => { if (c is Camera cam) _cameras.Add(cam); };
        engine.Objects.ComponentDisabled += c => { if (c is Camera cam) _cameras.Remove(cam); };
    }

    public void Render(EngineContext engine)
    {
        // Few cameras: an insertion sort by depth keeps this allocation-free.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var x = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > x.Depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = x;
        }
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (!cam.IsActiveAndEnabled) continue;
            int explicitRenders = cam.ConsumeRenderRequests();
            if (cam.AutoRender || explicitRenders > 0) cam.RunAfterRenderHooks();
        }
    }
}

/// <summary>The engine: objects, scenes, clocks, scheduling, storage and the frame loop.
/// One frame: input; fixed steps; Update; delayed calls and sequences; LateUpdate; drawing;
/// a requested scene load; the settings file if it changed.</summary>
public sealed class EngineContext : IDisposable
{
    private readonly List<Action> _frameStart = new();
    private readonly List<Action> _inputSystems = new();
    private readonly List<IFixedStepSystem> _fixedSystems = new();
    private readonly List<Action> _endOfFrame = new();
    private readonly List<Action> _afterFixedSteps = new();
    private readonly List<IDisposable> _ownedResources = new();
    private readonly bool _throw;

    [ThreadStatic] private static EngineContext? t_current;

    /// <summary>The engine this thread most recently created or stepped; for the game's singletons
    /// (<see cref="EngineSingleton{T}"/>). Per thread, so engines in parallel tests stay apart.</summary>
    public static EngineContext? Current { get => t_current; private set => t_current = value; }

    /// <summary>The game's singletons of this engine; a new engine starts with none.</summary>
    public SingletonTable Singletons { get; } = new();

    public EngineContext(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        _throw = Options.ThrowOnComponentError;
        Time = new GameTime();
        string? logPath = Options.DataDir is null ? null : Path.Combine(Options.DataDir, "logs", "skyramp.log");
        Log = new Log(logPath, Options.LogToConsole, Options.CaptureLog, () => Time.TimeSinceStart);
        Settings = new SettingsStore(Options.DataDir is null ? null : Path.Combine(Options.DataDir, "settings.json"), Log);
        Platform = new Platform(Log, Options.Seed) { ForceOffline = Options.Offline };
        Objects = new ObjectRegistry(this);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        DelayedCalls = new DelayedCalls(this);
        Sequences = new TimedSequences(this);
        MainThread = new MainThreadQueue(this);
        Input = new InputState();
        UI = new UI.EventSystem(this);
        Audio = new AudioSystem(this);
        Renderer = new HeadlessRenderer(this);
        Scenes.SceneLoaded += _ => UI.OnSceneLoaded();
        Current = this;
    }

    public EngineOptions Options { get; }
    public GameTime Time { get; }
    public Log Log { get; }
    public SettingsStore Settings { get; }
    public Platform Platform { get; }
    public ObjectRegistry Objects { get; }
    public SceneManager Scenes { get; }
    public DelayedCalls DelayedCalls { get; }
    public TimedSequences Sequences { get; }
    public MainThreadQueue MainThread { get; }
    public InputState Input { get; }
    public UI.EventSystem UI { get; }
    public AudioSystem Audio { get; }
    public IRenderer Renderer { get; set; }
    public RenderSettings RenderSettings { get; } = new();
    internal Lifecycle Lifecycle { get; }

    /// <summary>Services that subsystems hang on the engine (physics world, UI event system, audio).</summary>
    private readonly Dictionary<Type, object> _services = new();
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs at the very start of each frame, before input is read (scripted input feeds here).</summary>
    public void AddFrameStart(Action action) => _frameStart.Add(action);
    public void AddInputSystem(Action afterInput) => _inputSystems.Add(afterInput);
    public void AddFixedStepSystem(IFixedStepSystem system) => _fixedSystems.Add(system);
    public void AddEndOfFrame(Action action) => _endOfFrame.Add(action);
    /// <summary>Runs every frame right after the fixed steps (also when none was due), before Update.</summary>
    public void AddAfterFixedSteps(Action action) => _afterFixedSteps.Add(action);
    /// <summary>Disposed along with the engine, last added first (a subsystem's unmanaged memory).</summary>
    public void DisposeWithEngine(IDisposable resource) => _ownedResources.Add(resource);

    public SceneObject CreateObject(string name, Transform? parent = null, bool active = true) => new(this, name, parent, active);

    /// <summary>Creates objects with activation held back until <paramref name="build"/> returns,
    /// so their fields can be set before Awake, as a scene load does.</summary>
    public void Build(Action build)
    {
        Lifecycle.Suspend();
        try { build(); }
        finally { Lifecycle.Resume(); }
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Step(float unscaledDelta)
    {
        Current = this;
        var t = Time;
        t.FrameCount++;
        MainThread.Drain();
        for (int i = 0; i < _frameStart.Count; i++) _frameStart[i]();

        // 1. input
        Input.BeginFrame();
        for (int i = 0; i < _inputSystems.Count; i++) _inputSystems[i]();

        // clocks
        float unscaled = Math.Clamp(unscaledDelta, 0f, GameTime.MaxFrameTime);
        float scaled = unscaled * t.TimeScale;
        t.UnscaledDeltaTime = unscaled;
        t.UnscaledTimeSinceStart += unscaled;
        t.TimeSinceStart += scaled;

        // 2. fixed steps
        Lifecycle.RunPendingStarts();
        t.Accumulator += scaled;
        if (t.TimeScale > 0f)
        {
            t.InFixedStep = true;
            t.DeltaTime = GameTime.FixedStep;
            while (t.Accumulator >= GameTime.FixedStep - 1e-6)
            {
                t.Accumulator -= GameTime.FixedStep;
                Lifecycle.RunFixedUpdate();
                for (int i = 0; i < _fixedSystems.Count; i++) _fixedSystems[i].Step(GameTime.FixedStep);
            }
            t.InFixedStep = false;
        }
        else t.Accumulator = 0;
        for (int i = 0; i < _afterFixedSteps.Count; i++) _afterFixedSteps[i]();

        // 3. Update
        t.DeltaTime = scaled;
        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();

        // 4. delayed calls and sequences
        DelayedCalls.RunDue();
        Sequences.Resume();

        // 5. LateUpdate
        Lifecycle.RunLateUpdate();

        // 6. drawing
        Renderer.Render(this);

        // 7. scene load, then persistence
        Scenes.RunRequestedLoad();
        for (int i = 0; i < _endOfFrame.Count; i++) _endOfFrame[i]();
        Settings.SaveIfDirty();
    }

    internal void Guard(Action<Component> call, Component target)
    {
        if (_throw) { call(target); return; }
        try { call(target); }
        catch (Exception ex) { ReportException(ex, target); }
    }

    internal void ReportException(Exception ex, Component? source) =>
        ReportFailure(ex, source is null ? "main-thread action" : $"{source.GetType().Name} on \"{source.Owner.Name}\"");

    internal void ReportFailure(Exception ex, string where)
    {
        if (_throw) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex).Throw();
        string at = ex.StackTrace?.Split('\n').FirstOrDefault()?.Trim() ?? "";
        Log.Error($"{ex.GetType().Name} in {where}: {ex.Message} {at}");
    }

    public void Dispose()
    {
        if (Settings.IsDirty) Settings.Save();
        for (int i = _ownedResources.Count - 1; i >= 0; i--) _ownedResources[i].Dispose();
        _ownedResources.Clear();
        Log.Dispose();
        if (Current == this) Current = null;
    }
}
