using System.Numerics;
using HushHouse.Engine.App;
using HushHouse.Engine.Audio;
using HushHouse.Engine.Input;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Storage;
using HushHouse.Engine.Timing;
using HushHouse.Engine.Tweening;
using HushHouse.Engine.Ui;

namespace HushHouse.Engine;

/// <summary>
/// The engine: owns every service and advances the game one frame per <see cref="Tick"/>.
///
/// Order of one frame (always the same, so runs repeat exactly):
///  1. frame hooks (the console feeds input here), input snapshot, pointer routing to the UI;
///  2. time advances (scaled by the time scale; the background load advances in real time);
///  3. start steps of components that became live since the last frame;
///  4. fixed steps, as many as the accumulated game time holds; each runs the fixed-step updates, then the
///     physics step (rigid bodies move, triggers are checked, contact handlers are told);
///  5. per-frame steps, in scene order;
///  6. timed sequences, then delayed calls, then tweens;
///  7. after-update steps, in scene order;
///  8. end of frame: destroys that are due, then a scene switch if one was asked for.
/// </summary>
public sealed class GameEngine : IDisposable
{
    /// <summary>At most this many fixed steps run in one frame, so a slow frame cannot snowball.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    public GameEngine(EngineOptions? options = null)
    {
        Startup.Mark("runtime");
        Options = options ?? new EngineOptions();
        Log = new Log { EchoToStderr = Options.EchoLogToStderr };
        Storage = ClaimDataFolder(Options.DataFolder, Options.Product, Log);
        Time = new GameTime();
        TimeArbiter = new TimeArbiter(Time);
        App = new AppServices(Options.Product, Options.Seed, Options.Offline, Log);
        Prefs = new PreferenceStore(Storage.Folder, Log, readOnly: !Storage.CanWrite);
        Input = new InputRegistry();
        Audio = new AudioSystem(this);
        Objects = new ObjectRegistry(this);
        Physics = new PhysicsWorld(this);
        Navigation = new Navigation.NavigationWorld(this);
        Sequences = new SequenceRunner(this);
        DelayedCalls = new DelayedCalls(this);
        Tweens = new TweenSystem(this);
        Scenes = new SceneManager(this);
        Ui = new UiSystem(this);
        Graphics = new Rendering.RenderWorld(Log);
        // Every scene is drawn at the stored brightness, also one changed through the preferences meanwhile.
        Rendering.BrightnessPreference.Apply(Graphics, Prefs);
        Scenes.SceneLoaded += _ => Rendering.BrightnessPreference.Apply(Graphics, Prefs);
        Log.LineWritten += (_, _) => Stats.Note(Diagnostics.FrameEvents.LogLine);
        App.Quitting += () => Prefs.Flush();
        App.FocusChanged += focused =>
        {
            if (!focused) Prefs.Flush();
        };
        Startup.Mark("engine");
    }

    public EngineOptions Options { get; }
    public Log Log { get; }

    /// <summary>This run's hold on the data folder: owned, shared with another running game (read only), or none.</summary>
    public DataFolderLease Storage { get; }
    public GameTime Time { get; }

    /// <summary>Who holds game time still; the only writer of the time scale.</summary>
    public TimeArbiter TimeArbiter { get; }
    public AppServices App { get; }
    public PreferenceStore Prefs { get; }
    public InputRegistry Input { get; }
    public AudioSystem Audio { get; }
    public ObjectRegistry Objects { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>The scene's walkable grid and the path queries on it.</summary>
    public Navigation.NavigationWorld Navigation { get; }

    /// <summary>How long each step of start-up took, logged once the first frame is shown.</summary>
    public Diagnostics.StartupTimeline Startup { get; } = new();

    /// <summary>Update and draw timings for the console's stats.</summary>
    public Diagnostics.FrameStats Stats { get; } = new();
    public SequenceRunner Sequences { get; }
    public DelayedCalls DelayedCalls { get; }
    public TweenSystem Tweens { get; }
    public SceneManager Scenes { get; }
    public UiSystem Ui { get; }

    /// <summary>What the host draws: renderers, lights, cameras, lines, settings, quality, named materials.</summary>
    public Rendering.RenderWorld Graphics { get; }

    /// <summary>The data folder, or null when running purely in memory (also when the asked-for folder is unusable).</summary>
    public string? DataFolder => Storage.Folder;

    /// <summary>Whether this run may write files of the data folder (false in memory and beside another running game).</summary>
    public bool CanWriteData => Storage.CanWrite;

    /// <summary>Runs at the start of every frame before the input snapshot (console, host feeds).</summary>
    public event Action? BeforeFrame;

    /// <summary>Runs at the very end of every frame.</summary>
    public event Action? AfterFrame;

    /// <summary>Loads the first scene at once (start-up).</summary>
    public void Start(string sceneName)
    {
        if (!Scenes.Exists(sceneName)) throw new ArgumentException($"Scene '{sceneName}' is not registered.", nameof(sceneName));
        Scenes.SwitchTo(sceneName);
    }

    /// <summary>Advances the game by one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Tick(float unscaledDelta)
    {
        Stats.BeginUpdate();
        BeforeFrame?.Invoke();
        Input.Snapshot();
        Ui.ProcessPointers();

        Time.Advance(unscaledDelta);
        Scenes.TickLoad(Time.UnscaledDeltaTime);

        Objects.RunPendingStarts();

        var steps = 0;
        Time.InFixedStep = true;
        while (Time.FixedAccumulator + 1e-9 >= Time.FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            Time.FixedAccumulator -= Time.FixedDeltaTime;
            Objects.RunFixedUpdate();
            Physics.Step(Time.FixedDeltaTime);
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame) Time.FixedAccumulator = 0;
        Time.InFixedStep = false;

        Objects.RunUpdate();
        Sequences.Tick();
        DelayedCalls.Tick();
        Tweens.Tick();
        Objects.RunLateUpdate();

        Objects.FlushDestroys();
        var scene = Scenes.Active;
        Scenes.ApplyPendingSwitch();
        if (!ReferenceEquals(scene, Scenes.Active)) Stats.Note(Diagnostics.FrameEvents.SceneSwitch);
        AfterFrame?.Invoke();
        Stats.EndUpdate();
    }

    /// <summary>Runs frames of the fixed headless step.</summary>
    public void RunFrames(int count, float delta = 1f / 60f)
    {
        for (var i = 0; i < count; i++) Tick(delta);
    }

    private static DataFolderLease ClaimDataFolder(string? folder, App.ProductInfo product, Log log)
    {
        if (folder is null) return DataFolderLease.InMemory();
        // An unusable folder is the host's to report: refused on the command line, or a notice on screen.
        var lease = DataFolderLease.TryClaim(folder, product, out var problem);
        if (lease is null) return DataFolderLease.InMemory(problem);
        if (lease.CanWrite) log.OpenFile(Path.Combine(folder, product.LogFileName));
        else log.Warning($"Data folder '{folder}': {lease.Note}");
        return lease;
    }

    /// <summary>Places an object made by a builder function at a position and rotation.</summary>
    public GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using (Objects.BeginBuild())
        {
            var go = prefab(Scenes.Active);
            if (parent is not null) go.Transform.SetParent(parent, keepWorldPosition: false);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            return go;
        }
    }

    /// <summary>A new empty root object in the active scene.</summary>
    public GameObject CreateObject(string name, Vector3 position = default) => Scenes.Active.Create(name, position);

    /// <summary>Ends the run: every object is destroyed (their clean-up steps run, so single instances let go), then preferences are saved.</summary>
    public void Dispose()
    {
        Objects.DestroyAll();
        Prefs.Flush();
        Log.Dispose();
        Storage.Dispose();
    }
}
