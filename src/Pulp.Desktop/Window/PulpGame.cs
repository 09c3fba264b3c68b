using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Pulp.Desktop.Art;
using Pulp.Desktop.Audio;
using Pulp.Desktop.Devices;
using Pulp.Desktop.Hosting;
using Pulp.Desktop.Rendering;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Rendering;
using Pulp.Engine.Scripting;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Pulp.Desktop.Window;

/// <summary>
/// The windowed host: a resizable window showing the portrait picture letterboxed, one engine frame per MonoGame
/// update, the picture drawn into a render target (what screenshots read) and scaled onto the back buffer.
/// Art is rasterized before the first frame, behind a loading screen when that takes a while. While the window is
/// not focused the game is paused and deaf, except in fixed-step runs, which must not depend on focus.
/// </summary>
internal sealed class PulpGame : Microsoft.Xna.Framework.Game
{
    private static readonly XnaColor Bars = new(12, 12, 14);
    private static readonly TimeSpan LoadingScreenDelay = TimeSpan.FromMilliseconds(200);

    private readonly GameSession _session;
    private readonly byte[] _regularFont, _boldFont;
    private readonly GraphicsDeviceManager _graphics;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly InputFeeder _feeder = new();
    private readonly GamepadFeedback _feedback = new();

    private SpriteBatch _batch = null!;
    private Primitives _shapes = null!;
    private TextDrawer _text = null!;
    private SpriteTextures _textures = null!;
    private SceneRenderer _renderer = null!;
    private LoadingScreen _loadingScreen = null!;
    private AudioDevice? _audio;
    private SpriteLoader? _loader;
    private RenderTarget2D? _target;
    private Letterbox _box;
    private bool _drawnOnce, _exitAfterDraw, _frameOpen, _resizing;
    private bool _prevToggle;
    private bool _unfocused;
    private float _savedTimeScale = 1f;
    private Engine.Core.Scene? _pausedScene;
    private Point _windowedSize;

    public PulpGame(GameSession session, byte[] regularFont, byte[] boldFont, Point windowSize)
    {
        _session = session;
        _regularFont = regularFont;
        _boldFont = boldFont;
        _windowedSize = windowSize;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = windowSize.X,
            PreferredBackBufferHeight = windowSize.Y,
            // Scripted runs step as fast as they can; real play waits for the display.
            SynchronizeWithVerticalRetrace = !session.Options.FixedStep,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Pulp";
        if (session.Script != null) session.Script.ScreenshotHook = TakeScriptScreenshot;
    }

    /// <summary>Set when a script line failed while running (exit code 4).</summary>
    public InputScriptException? ScriptError { get; private set; }

    /// <summary>The window size to remember: the windowed size, also while fullscreen.</summary>
    public Point WindowedSize => _graphics.IsFullScreen ? _windowedSize
        : new Point(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    protected override void Initialize()
    {
        base.Initialize();
        // Only now is the real window made (the one before is a hidden stand-in), so its icon is set here.
        WindowIcon.Apply(Window.Handle);
        Window.ClientSizeChanged += OnClientSizeChanged;
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _shapes = new Primitives(GraphicsDevice);
        _text = new TextDrawer(_regularFont, _boldFont);
        _textures = new SpriteTextures(GraphicsDevice, new ArtCache(ArtCache.DefaultDirectory));
        _renderer = new SceneRenderer(GraphicsDevice, _batch, _textures, _text, _shapes);
        _loadingScreen = new LoadingScreen(_batch, _text, _shapes);
        EnsureTarget();

        var runtime = _session.Runtime;
        _audio = AudioDevice.Create();
        runtime.Audio = _audio;
        runtime.Device = _feedback;

        var sprites = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        SpriteCollector.Collect(runtime.Scene, sprites);
        foreach (var s in global::Pulp.Game.Content.Art.Loaded()) sprites.Add(s);
        _loader = new SpriteLoader(_textures, sprites);
    }

    protected override void UnloadContent()
    {
        _target?.Dispose();
        _textures.Dispose();
        _text.Dispose();
        _shapes.Dispose();
        _batch.Dispose();
        _audio?.Dispose();
    }

    protected override void Update(GameTime gameTime)
    {
        if (_session.StopRequested) { Exit(); return; }
        var keys = Keyboard.GetState();
        // Scripted runs take no input from the real devices; their F11 comes through the script (after the frame).
        if (_session.Script == null) HandleWindowKeys(keys);
        _feedback.Tick(_clock.Elapsed.TotalSeconds);

        if (_loader != null)
        {
            if (!_loader.Pump(_textures, 12)) return;
            Log.Info($"art ready: {_loader.Total} sprite(s) in {_loader.Elapsed.TotalMilliseconds:0} ms " +
                     $"({_textures.Cache.Hits} from the cache, {_textures.Cache.Rasterizations} rendered)");
            _loader = null;
        }
        if (_exitAfterDraw || _session.Driver.Finished) return;

        var runtime = _session.Runtime;
        if (!_session.Options.Deterministic) HandleFocus();
        if (_session.Script == null && !_unfocused) _feeder.Feed(runtime.Input, _box, keys);

        float dt = _session.Options.FixedStep ? GameSession.FixedDelta : (float)gameTime.ElapsedGameTime.TotalSeconds;
        var perf = _session.Perf;
        perf?.BeginFrame();
        try
        {
            if (!_session.Driver.TryBeginFrame())
            {
                _exitAfterDraw = true;
                return;
            }
        }
        catch (InputScriptException e)
        {
            ScriptError = e;
            Exit();
            return;
        }
        runtime.Frame(dt);
        if (_session.Script != null && runtime.Input.GetKeyDown(global::Pulp.Engine.Input.Key.F11)) ToggleFullscreen();
        _session.Driver.EndFrame();
        perf?.EndUpdate();
        _frameOpen = perf != null;
        if (_session.Driver.Finished) _exitAfterDraw = true;
    }

    protected override void Draw(GameTime gameTime)
    {
        EnsureTarget();
        if (_loader != null)
        {
            GraphicsDevice.SetRenderTarget(_target);
            if (_loader.Elapsed >= LoadingScreenDelay) _loadingScreen.Draw(GraphicsDevice, _box.Scale, _loader.Progress);
            else GraphicsDevice.Clear(Bars);
            GraphicsDevice.SetRenderTarget(null);
        }
        else RenderPicture();

        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(Bars);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp);
        _batch.Draw(_target, new Rectangle(_box.X, _box.Y, _box.Width, _box.Height), XnaColor.White);
        _batch.End();

        if (_frameOpen)
        {
            _session.Perf?.EndFrame();
            _frameOpen = false;
        }
        if (_exitAfterDraw && _loader == null)
        {
            if (_session.Options.Screenshot != null) SaveScreenshot(_session.Options.Screenshot);
            Exit();
        }
        base.Draw(gameTime);
    }

    private void RenderPicture()
    {
        _renderer.Scale = _box.Scale;
        GraphicsDevice.SetRenderTarget(_target);
        _renderer.Draw(_session.Runtime.Scene, _session.Runtime.Gui);
        GraphicsDevice.SetRenderTarget(null);
        _drawnOnce = true;
    }

    private void TakeScriptScreenshot(string path)
    {
        // A screenshot line before the first frame still gets a picture of the scene as built.
        if (!_drawnOnce) RenderPicture();
        SaveScreenshot(path);
    }

    private void SaveScreenshot(string path)
    {
        if (!_drawnOnce) RenderPicture();
        ScreenshotWriter.Save(_target!, path);
        Log.Info($"screenshot {_target!.Width}x{_target.Height} saved to {Path.GetFullPath(path)}");
    }

    private void EnsureTarget()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var box = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
        if (_target != null && box == _box) return;
        _box = box;
        if (_target == null || _target.Width != box.Width || _target.Height != box.Height)
        {
            _target?.Dispose();
            _target = new RenderTarget2D(GraphicsDevice, box.Width, box.Height, false, SurfaceFormat.Color, DepthFormat.None, 0,
                RenderTargetUsage.PreserveContents);
            _drawnOnce = false;
        }
        if (_textures != null) _textures.PictureScale = box.Scale;
    }

    private void HandleFocus()
    {
        var runtime = _session.Runtime;
        var clock = runtime.Scene.Clock;
        if (!IsActive && !_unfocused)
        {
            _unfocused = true;
            _pausedScene = runtime.Scene;
            _savedTimeScale = clock.TimeScale;
            clock.TimeScale = 0f;
            runtime.Input.ReleaseAll();
            runtime.Input.Enabled = false;
        }
        else if (IsActive && _unfocused)
        {
            _unfocused = false;
            if (runtime.Scene == _pausedScene && clock.TimeScale == 0f) clock.TimeScale = _savedTimeScale;
            _pausedScene = null;
            runtime.Input.Enabled = true;
        }
    }

    private void HandleWindowKeys(KeyboardState keys)
    {
        bool alt = keys.IsKeyDown(XnaKeys.LeftAlt) || keys.IsKeyDown(XnaKeys.RightAlt);
        bool toggle = (alt && keys.IsKeyDown(XnaKeys.Enter)) || keys.IsKeyDown(XnaKeys.F11);
        if (toggle && !_prevToggle && IsActive) ToggleFullscreen();
        _prevToggle = toggle;
    }

    private void ToggleFullscreen()
    {
        if (!_graphics.IsFullScreen)
        {
            var pp = GraphicsDevice.PresentationParameters;
            _windowedSize = new Point(pp.BackBufferWidth, pp.BackBufferHeight);
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            _graphics.IsFullScreen = true;
        }
        else
        {
            _graphics.IsFullScreen = false;
            _graphics.PreferredBackBufferWidth = _windowedSize.X;
            _graphics.PreferredBackBufferHeight = _windowedSize.Y;
        }
        _resizing = true;
        _graphics.ApplyChanges();
        _resizing = false;
        EnsureTarget();
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width < 1 || bounds.Height < 1) return;
        var pp = GraphicsDevice.PresentationParameters;
        if (bounds.Width == pp.BackBufferWidth && bounds.Height == pp.BackBufferHeight) return;
        _resizing = true;
        _graphics.PreferredBackBufferWidth = bounds.Width;
        _graphics.PreferredBackBufferHeight = bounds.Height;
        _graphics.ApplyChanges();
        _resizing = false;
        EnsureTarget();
    }
}
