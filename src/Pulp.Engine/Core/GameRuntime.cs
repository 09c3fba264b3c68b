using Pulp.Engine.Animation;
using Pulp.Engine.Audio;
using Pulp.Engine.Devices;
using Pulp.Engine.Input;
using Pulp.Engine.Particles;
using Pulp.Engine.Randomness;
using Pulp.Engine.Rendering;
using Pulp.Engine.Storage;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Core;

/// <summary>
/// The running game: owns the loaded <see cref="Scene"/> and the services that outlive it (saved store, random source,
/// input, audio output, device feedback, game services). The host calls <see cref="Frame"/> once per frame.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    /// <summary>Seconds of game time one physics step covers.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Most physics steps one frame may run; the rest of a long hitch is dropped.</summary>
    public const int MaxStepsPerFrame = 5;

    private float _accumulator;
    private ISceneBuilder? _builder;
    private readonly List<Animator> _animators = new();
    private readonly List<ParticleEffect> _particles = new();
    private readonly List<CameraShake> _shakes = new();

    public GameRuntime(IntStore store, int? seed = null, bool editMode = false)
    {
        Store = store;
        Random = new GameRandom(seed);
        CosmeticRandom = new GameRandom(seed.HasValue ? unchecked(seed.Value * 7919 + 17) : null);
        EditMode = editMode;
        Scene = new Scene(this, "empty");
        // The keys follow the settings from the first change on (the host's load of settings.json included).
        Settings.Changed += () => Input.SetKeyBindings(Settings.TapKeys, Settings.BackKeys);
    }

    /// <summary>The window on screen and whether it fills the screen; null without a window (headless runs).</summary>
    public WindowBounds? Window { get; set; }
    public bool IsFullscreen { get; set; }

    /// <summary>Set by the game's Quit: the host saves and ends the run with exit code 0.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run (the player chose Quit).</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>The player's settings in force (volume, shake, effects, keys…); the host loads, applies and saves them.</summary>
    public Preferences.GameSettings Settings { get; } = new();

    public Scene Scene { get; private set; }

    /// <summary>The persistent integer store; written values reach disk at the end of the frame.</summary>
    public IntStore Store { get; }

    /// <summary>The one random source of the game's rules.</summary>
    public GameRandom Random { get; }

    /// <summary>A separate source for particles and shakes, so visual effects never shift the rules' draws.</summary>
    public GameRandom CosmeticRandom { get; }

    public InputState Input { get; } = new();

    /// <summary>Where sounds go; muted until the host sets a device.</summary>
    public IAudioOutput Audio { get; set; } = new SilentAudioOutput();

    /// <summary>Vibration; the default only writes a log line.</summary>
    public IDeviceFeedback Device { get; set; } = new LogOnlyDeviceFeedback();

    /// <summary>Game-level services by type (adverts, analytics, the progress store wrapper).</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Global listener volume 0..1 applied to every sound.</summary>
    public float ListenerVolume { get; set; } = 1f;

    public bool EditMode { get; }

    /// <summary>
    /// Whether the game's window has the focus. The host keeps it up to date (and pauses the clock while it is false);
    /// the game only reads it, to tell the player why nothing moves.
    /// </summary>
    public bool HasFocus { get; set; } = true;

    private Scene? _pausedScene;
    private float _savedTimeScale = 1f;

    /// <summary>
    /// The window lost (<paramref name="focused"/> false) or regained the focus in a real-time run: the scene's clock
    /// stops and input goes deaf (nothing held is remembered) until it returns. A replay of such a run calls this at the
    /// recorded frames, so it pauses exactly as the window did.
    /// </summary>
    public void PauseForFocus(bool focused)
    {
        var clock = Scene.Clock;
        if (!focused)
        {
            if (!HasFocus && _pausedScene != null) return;
            _pausedScene = Scene;
            _savedTimeScale = clock.TimeScale;
            clock.TimeScale = 0f;
            Input.ReleaseAll();
            Input.Enabled = false;
            HasFocus = false;
        }
        else
        {
            if (Scene == _pausedScene && clock.TimeScale == 0f) clock.TimeScale = _savedTimeScale;
            _pausedScene = null;
            Input.Enabled = true;
            HasFocus = true;
        }
    }

    /// <summary>Told of every frame where its input is latched and where it ends (a session recorder); null: none.</summary>
    public IFrameObserver? Observer { get; set; }

    /// <summary>Immediate-mode GUI of the current frame (buttons drawn by <see cref="Component.OnGui"/>).</summary>
    public ImmediateGui Gui { get; } = new();

    /// <summary>Frames stepped since start (across scene loads).</summary>
    public long FrameNumber { get; private set; }

    /// <summary>Loads a scene: objects of the previous one are removed except those kept across loads.</summary>
    public void LoadScene(ISceneBuilder builder)
    {
        _builder = builder;
        var kept = new List<GameObject>();
        var old = Scene;
        old.TearDown(kept);
        var next = new Scene(this, builder.Name);
        old.Scheduler.TransferKept(next.Scheduler);
        old.TransferKeptDestroys(next);
        foreach (var go in kept) next.Adopt(go);
        Scene = next;
        _accumulator = 0;
        next.BeginBuild();
        builder.Build(next);
        next.EndBuild();
    }

    /// <summary>Loads the current scene again from its builder.</summary>
    public void ReloadScene()
    {
        if (_builder != null) LoadScene(_builder);
    }

    /// <summary>Advances one frame by <paramref name="realDeltaSeconds"/> (see <see cref="Component"/> for the order).</summary>
    public void Frame(float realDeltaSeconds)
    {
        var scene = Scene;
        FrameNumber++;
        Input.BeginFrame();
        Observer?.InputLatched(this, realDeltaSeconds);
        scene.Clock.Advance(realDeltaSeconds);
        Gui.BeginFrame(Input);

        scene.EventSystem.Process(Input);

        if (!EditMode)
        {
            _accumulator += scene.Clock.DeltaTime;
            int steps = 0;
            while (_accumulator >= FixedStep - 1e-6f)
            {
                if (steps == MaxStepsPerFrame) { _accumulator = 0; break; }
                scene.Physics.Step(FixedStep);
                _accumulator -= FixedStep;
                steps++;
            }
            scene.Physics.InterpolationFactor = _accumulator / FixedStep;
        }

        scene.RunStarts();
        scene.RunUpdates();
        if (!EditMode)
        {
            scene.Scheduler.RunDue(false);
            scene.RunPendingDestroys();
            float dt = scene.Clock.DeltaTime;
            scene.CollectAnimators(_animators);
            for (int i = 0; i < _animators.Count; i++) _animators[i].Advance(dt);
            scene.CollectParticles(_particles);
            for (int i = 0; i < _particles.Count; i++) _particles[i].Simulate(dt);
            scene.CollectShakes(_shakes);
            for (int i = 0; i < _shakes.Count; i++) _shakes[i].Advance(dt);
        }
        scene.RunGui(Gui);
        scene.Compact();
        Store.Flush();
        Observer?.FrameEnded(this);
    }

    public void Dispose()
    {
        Store.Dispose();
    }
}
