using Gunline.Platform.Animation;
using Gunline.Platform.Audio;
using Gunline.Platform.Haptics;
using Gunline.Platform.Input;
using Gunline.Platform.Physics;
using Gunline.Platform.Prefs;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Sdk;
using Gunline.Platform.Storage;
using Gunline.Platform.Time;
using Gunline.Platform.Tween;
using Gunline.Platform.Ui;

namespace Gunline.Platform;

/// <summary>
/// One running game: its scenes, clock, physics, tweens, input and services. Components reach it
/// through their scene, so two engines can run side by side. Static game code (the pool, the
/// factories, <c>Debug.Log</c>) reaches the engine that is stepping through <see cref="Current"/>.
///
/// One frame (<see cref="Step"/>): read input → far track objects sleep and near ones wake
/// (<see cref="Dormancy"/>) → Start of new components → physics steps (each:
/// FixedUpdate, rigid bodies, trigger contacts) as many as the fixed step fits → Start of new
/// components → Update → repeating calls and waiting routines → tweens → animators and particles
/// → LateUpdate → destroy what was marked → pending scene load. The host draws after that.
///
/// While <see cref="Paused"/>, a frame reads input, lets the screen widgets and
/// <see cref="InputRead"/> have it, and ends there: no time passes and nothing moves.
/// </summary>
public sealed class Engine
{
    [ThreadStatic] static Engine? _current;

    readonly List<EngineObject> _toDestroy = new();
    readonly List<EngineObject> _destroyBatch = new();
    float _fixedAccumulator;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Time = new FrameTime();
        Random = new GameRandom(options.Seed);
        Log = new DebugLog();
        Scheduler = new Scheduler(Time);
        Lists = new ComponentLists();
        SceneManager = new SceneManager(this);
        Templates = new Templates();
        Pointer = new PointerInput();
        Controls = new ControlInput();
        Physics = new PhysicsWorld();
        Tweens = new TweenEngine();
        Recycled = new RecycleBin(this);
        Animators = new AnimationSystem();
        Dormancy = new Dormancy(this);
        Rendering = new RenderWorld();
        Ui = new UiSystem(this);
        Storage = new DataStorage(options.DataDirectory);
        Prefs = new PreferenceStore(Storage, Log);
        Audio = new AudioSystem(options.AudioBackend ?? new RecordingAudioBackend());
        Haptics = new HapticsService(options.HapticsBackend ?? new RecordingHapticsBackend());
        Sdk = new PublisherSdk(this);
        _current ??= this;
    }

    /// <summary>The engine whose frame, scene load or set-up is running on this thread.</summary>
    public static Engine Current
    {
        get => _current ?? throw new InvalidOperationException("No engine is running on this thread.");
        internal set => _current = value;
    }

    public static Engine? CurrentOrNull => _current;

    public FrameTime Time { get; }
    public GameRandom Random { get; }
    public DebugLog Log { get; }
    public Scheduler Scheduler { get; }
    internal ComponentLists Lists { get; }
    public SceneManager SceneManager { get; }
    public Templates Templates { get; }
    public PointerInput Pointer { get; }
    public ControlInput Controls { get; }
    public PhysicsWorld Physics { get; }
    public TweenEngine Tweens { get; }
    internal RecycleBin Recycled { get; }
    public AnimationSystem Animators { get; }
    public Dormancy Dormancy { get; }
    public RenderWorld Rendering { get; }
    public UiSystem Ui { get; }
    public DataStorage Storage { get; }
    public PreferenceStore Prefs { get; }
    public AudioSystem Audio { get; }
    public HapticsService Haptics { get; }
    public PublisherSdk Sdk { get; }

    /// <summary>Set by a bench to see where the frames' time goes; null in play.</summary>
    public StepProfile? Profile
    {
        get => _profile;
        set { _profile = value; Lists.Profile = value; }
    }
    StepProfile? _profile;

    /// <summary>While on, frames run only the widgets and <see cref="InputRead"/>: the pause menu.</summary>
    public bool Paused { get; set; }

    /// <summary>Called every frame once the widgets have had the input, paused or not; what runs while paused listens here.</summary>
    public event Action? InputRead;

    /// <summary>Whether the window has the keyboard and the pointer; the window host writes it before each frame (headless runs have none).</summary>
    public bool HasFocus { get; set; }

    /// <summary>Set once the player has asked to leave (or closed the window); the host then ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Heard once, when the player leaves: what must outlive the run is kept here.</summary>
    public event Action? Quitting;

    /// <summary>The player leaves: <see cref="Quitting"/> is raised (once) and the host is asked to end.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        var previous = _current;
        _current = this;
        try { Quitting?.Invoke(); }
        finally { _current = previous ?? this; }
    }

    /// <summary>Makes this engine the thread's current one; set-up code calls it before building anything.</summary>
    public Engine MakeCurrent() { _current = this; return this; }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        var previous = _current;
        _current = this;
        try
        {
            Time.FrameCount++;
            Time.FrameDeltaTime = deltaTime;
            Pointer.BeginFrame();
            Controls.BeginFrame();
            Sdk.Tick();
            Ui.ProcessPointer();
            Ui.ProcessControls();
            InputRead?.Invoke();
            if (Paused)
            {
                Time.FrameDeltaTime = 0f;
                Time.DeltaTime = 0f;
                ProcessDestroys();
                SceneManager.ProcessPendingLoad();
                return;
            }

            var profile = _profile;
            long lap = profile is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
            if (profile is not null) profile.Frames++;
            Dormancy.Tick();
            if (profile is not null) lap = profile.Lap("sleep and wake", lap);
            Lists.RunStarts();
            _fixedAccumulator += deltaTime;
            int steps = 0;
            float fixedDt = Time.FixedDeltaTime;
            while (_fixedAccumulator >= fixedDt - 1e-6f && steps < Time.MaxStepsPerFrame)
            {
                _fixedAccumulator -= fixedDt;
                steps++;
                Time.InFixedStep = true;
                Time.DeltaTime = fixedDt;
                Time.FixedTime += fixedDt;
                Lists.RunFixedUpdate();
                if (profile is not null) lap = profile.Lap("fixed update", lap);
                Physics.Step(fixedDt);
                if (profile is not null) lap = profile.Lap("physics", lap);
                Time.InFixedStep = false;
            }
            if (steps == Time.MaxStepsPerFrame && _fixedAccumulator > fixedDt) _fixedAccumulator = 0f;

            Time.DeltaTime = deltaTime;
            Time.Advance(deltaTime);
            Lists.RunStarts();
            if (profile is not null) lap = profile.Lap("start", lap);
            Lists.RunUpdate();
            if (profile is not null) lap = profile.Lap("update", lap);
            Scheduler.Tick();
            if (profile is not null) lap = profile.Lap("scheduler", lap);
            Tweens.Tick(deltaTime);
            if (profile is not null) lap = profile.Lap("tweens", lap);
            Animators.Tick(deltaTime);
            if (profile is not null) lap = profile.Lap("animators", lap);
            Audio.Tick();
            Rendering.Tick(deltaTime);
            if (profile is not null) lap = profile.Lap("audio and particles", lap);
            Lists.RunLateUpdate();
            if (profile is not null) lap = profile.Lap("late update", lap);
            ProcessDestroys();
            SceneManager.ProcessPendingLoad();
            if (profile is not null) profile.Lap("destroys and loads", lap);
        }
        finally { _current = previous ?? this; }
    }

    /// <summary>Room for <paramref name="count"/> objects destroyed in one frame, so that such a frame in play grows no list.</summary>
    internal void MakeRoomForDestroys(int count)
    {
        _toDestroy.EnsureCapacity(count);
        _destroyBatch.EnsureCapacity(count);
    }

    internal void MarkForDestroy(EngineObject obj)
    {
        // A second mark is harmless: destroying an object twice does nothing the second time.
        _toDestroy.Add(obj);
    }

    void ProcessDestroys()
    {
        while (_toDestroy.Count > 0)
        {
            _destroyBatch.AddRange(_toDestroy);
            _toDestroy.Clear();
            foreach (var obj in _destroyBatch) SceneGraph.DestroyImmediate(obj);
            _destroyBatch.Clear();
        }
    }
}

/// <summary>How an engine is set up: seed, data folder and the device backends.</summary>
public sealed class EngineOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>Folder of the save file and preferences; null keeps everything in memory.</summary>
    public string? DataDirectory { get; init; }
    public IAudioBackend? AudioBackend { get; init; }
    public IHapticsBackend? HapticsBackend { get; init; }
}
