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

namespace Pulp.Desktop.Window;

/// <summary>
/// The windowed host: a resizable window showing the portrait picture letterboxed, one engine frame per MonoGame
/// update, drawn straight onto the back buffer in the letterboxed viewport (screenshots render the same frame into a
/// target of the picture's size). Art is rasterized before the first frame, behind a loading screen. While the window is
/// not focused the game is paused and deaf, and draws only when the window system asks, except in fixed-step runs, which
/// must not depend on focus. Real-time frames are held to the display's rate where presenting doesn't wait for it.
/// The start-up (<see cref="StartupSequence"/>), when a frame is presented (<see cref="PresentPolicy"/>) and the
/// window's size and mode (<see cref="WindowMode"/>) each have a room of their own; this one runs the frame.
/// </summary>
internal sealed class PulpGame : Microsoft.Xna.Framework.Game
{
    private static readonly XnaColor Bars = new(12, 12, 14);

    private readonly GraphicsDeviceManager _graphics;
    private readonly WindowMode _window;
    private readonly bool _realTime;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly InputFeeder _feeder = new();
    private readonly GamepadFeedback _feedback = new();
    private Task<GameStart?> _start = null!;
    private PerfRecorder? _perf;
    private StartupSequence _startup = null!;
    private PresentPolicy _present = null!;
    private GameSession _session = null!;
    private DisplaySettings? _display;

    private SpriteQueue _batch = null!;
    private Primitives _shapes = null!;
    private SpriteSheets? _sheets;
    private TextDrawer? _text;
    private SpriteTextures _textures = null!;
    private SceneRenderer _renderer = null!;
    private LoadingScreen _loadingScreen = null!;
    private AudioDevice? _audio;
    private Task<AudioDevice>? _audioStart;
    private RenderTarget2D? _target;
    private Letterbox _box;
    private Point _backBuffer;

    // The run's own frame: it ends after the next draw, a perf frame is open, the window has lost the focus.
    private bool _exitAfterDraw, _frameOpen, _unfocused;

    /// <summary>Makes MonoGame's platform (SDL and a hidden stand-in window); <see cref="Begin"/> gives it the rest
    /// before it runs.</summary>
    public PulpGame(HostOptions options)
    {
        _graphics = new GraphicsDeviceManager(this)
        {
            // Scripted runs step as fast as they can; real play waits for the display.
            SynchronizeWithVerticalRetrace = !options.FixedStep,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
            // Nothing is depth-tested: a depth buffer would only be cleared every frame (8 MB at 1080×1920).
            PreferredDepthStencilFormat = DepthFormat.None,
            // Textures up to 4096 pixels a side: the backdrop at 1080×1920 is 2160 tall.
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        _window = new WindowMode(this, _graphics, OnResized);
        IsFixedTimeStep = false;
        // Paused behind another window, a tick now and then is enough to notice the focus coming back (from the first
        // playable frame on: a window that opens behind another still loads at full speed). Fixed-step runs don't pause,
        // and mustn't slow down either, whichever window has the focus.
        InactiveSleepTime = TimeSpan.Zero;
        _realTime = !options.FixedStep;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Pulp";
    }

    /// <summary>What the game runs with, known once the data folder is read: called before <c>Run</c>.</summary>
    /// <param name="start">The session and fonts, made on another thread while the window opens; null when no font was found.</param>
    /// <param name="firstShown">The pictures the first frame draws, named once the scene is built, before the rest of the
    /// session is ready: the loading loop uploads them first from then on. Done before <paramref name="start"/> is.</param>
    public void Begin(Task<GameStart?> start, Task<HashSet<Sprite>> firstShown, PerfRecorder? perf, Point windowSize)
    {
        _start = start;
        _perf = perf;
        _window.AskSize(windowSize);
        // Every picture the game ships, not only those the scene will hold: the advert pictures and anything made
        // later are ready too, so nothing is rendered the first time it shows. This needs neither the scene nor the
        // window, so the workers start now, at the scale of the window asked for, while the window and its GL context
        // are made (on a first run they render it all, the backdrop alone for some 365 ms at 1080×1920).
        _textures = new SpriteTextures(null, new ArtCache(ArtCache.DefaultDirectory)) { PictureScale = Letterbox.Fit(windowSize.X, windowSize.Y).Scale };
        var sprites = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var name in global::Pulp.Game.Content.Art.AllNames()) sprites.Add(global::Pulp.Game.Content.Art.Get(name));
        _startup = new StartupSequence(this, _clock, _textures, sprites, firstShown);
        _present = new PresentPolicy(this, _clock, _startup, perf, _realTime);
    }

    /// <summary>Where the window is put once it exists (null: where the platform puts it).</summary>
    public Point? StartPosition { get; set; }

    /// <summary>The windowed window's place on screen (kept while fullscreen), or null before it has one.</summary>
    public Point? WindowedPosition => _window.WindowedPosition;

    /// <summary>Set when a script line failed while running (exit code 4) or a replay diverged (7).</summary>
    public Exception? RunFailure { get; private set; }

    /// <summary>The window size to remember: the windowed size, also while fullscreen.</summary>
    public Point WindowedSize => _window.WindowedSize;

    protected override void Initialize()
    {
        base.Initialize();
        // Only now is the real window made (the one before is a hidden stand-in), so its icon is set from here on.
        _startup.StartIcon();
        _window.Open(StartPosition);
        _present.Start(Window.Handle);
    }

    protected override void LoadContent()
    {
        GlFunctions.Load();
        _present.DetectRenderer();
        BgraTextures.Start(GraphicsDevice);
        _batch = new SpriteQueue(GraphicsDevice);
        var cache = _textures.Cache;
        _textures.Device = GraphicsDevice;
        UpdateLayout();
        _startup.RestartArtIfResized(_backBuffer.X, _backBuffer.Y);
        _shapes = new Primitives(GraphicsDevice, cache);
        _loadingScreen = new LoadingScreen(_batch, _shapes);
        // Opening the sound device takes a while and needs nothing from this thread; it is ready long before the game.
        _audioStart = Task.Run(AudioDevice.Create);
        _startup.WarmFirstStates(GraphicsDevice, _batch, _shapes);
    }

    /// <summary>Takes over the session once it is ready: fonts, sound, the scene's own sprites. False when the run can't go on.</summary>
    private bool TryStart()
    {
        if (!_start.IsCompleted) return false;
        var start = _start.IsCompletedSuccessfully ? _start.Result : null;
        if (start == null)
        {
            // No font, or the set-up failed: the host reports which once the window is closed.
            Exit();
            return false;
        }
        _session = start.Session;
        _window.Settings = _session.Runtime.Settings;
        _text = start.Text;
        _text.Attach(GraphicsDevice);
        _sheets = new SpriteSheets(GraphicsDevice);
        _renderer = new SceneRenderer(_batch, _textures, _text, _shapes, _sheets);
        _loadingScreen.Text = _text;
        var runtime = _session.Runtime;
        _audio = _audioStart?.Result;
        _startup.SessionTaken(_renderer, _sheets, _audio, _text, runtime.Scene);
        runtime.Audio = (Pulp.Engine.Audio.IAudioOutput?)_audio ?? runtime.Audio;
        runtime.Device = _feedback;
        if (_session.Script != null) _session.Script.ScreenshotHook = SaveScreenshot;
        // Fullscreen as remembered, and the volume and vsync as set; every later change applies at once.
        _display = new DisplaySettings(runtime.Settings, _audio, () => _graphics.IsFullScreen, _window.ToggleFullscreen, SetVsync);
        _startup.QueueSceneSprites(start.SceneSprites);
        return true;
    }

    protected override void UnloadContent()
    {
        _target?.Dispose();
        _textures.Dispose();
        _text?.Dispose();
        _shapes.Dispose();
        _sheets?.Dispose();
        _batch.Dispose();
        // A run that ends before the game started still opened the device.
        (_audio ?? _audioStart?.Result)?.Dispose();
    }

    protected override void Update(GameTime gameTime)
    {
        // Start-up: nothing steps until the session is taken up and the first frame's art is in (see StartupSequence).
        _startup.BeginUpdate(Window.Handle);
        if (!_startup.Started && !TryStart())
        {
            _startup.AwaitSession();
            return;
        }
        if (_session.StopRequested) { Exit(); return; }
        var keys = Keyboard.GetState();
        // Scripted runs take no input from the real devices; their F11 comes through the script (after the frame).
        if (_session.Script == null) _window.HandleKeys(keys);
        _feedback.Tick(_clock.Elapsed.TotalSeconds);
        if (!_startup.LoadArt(_box.Scale)) return;
        if (_exitAfterDraw || _session.Driver.Finished) return;
        _startup.WarmSoundsAndSettle();

        // Input, then the frame.
        if (!_session.Options.Deterministic) HandleFocus();
        if (_session.Script == null && !_unfocused) _feeder.Feed(_session.Runtime.Input, _box, keys);
        if (!RunFrame(gameTime)) return;

        // Whether it is drawn: the last frame is, a paused one only when due.
        if (_session.Driver.Finished) _exitAfterDraw = true;
        else if (_unfocused) _present.HoldStillWhilePaused();
    }

    /// <summary>One engine frame, with the script or replay around it. False when the run stops here.</summary>
    private bool RunFrame(GameTime gameTime)
    {
        var runtime = _session.Runtime;
        float dt = _session.Options.FixedStep ? GameSession.FixedDelta : (float)gameTime.ElapsedGameTime.TotalSeconds;
        _perf?.BeginFrame();
        try
        {
            if (!_session.Driver.TryBeginFrame())
            {
                _exitAfterDraw = true;
                return false;
            }
        }
        catch (InputScriptException e)
        {
            RunFailure = e;
            Exit();
            return false;
        }
        runtime.Frame(_session.Driver.DeltaFor(dt));
        if (_session.Script != null && runtime.Input.GetKeyDown(global::Pulp.Engine.Input.Key.F11)) _window.ToggleFullscreen();
        _window.UpdateCursor(runtime.Scene.EventSystem.Hovered != null);
        var client = Window.ClientBounds;
        runtime.Window = new Pulp.Engine.Core.WindowBounds(client.X, client.Y, client.Width, client.Height);
        runtime.IsFullscreen = _graphics.IsFullScreen;
        try
        {
            _session.Driver.EndFrame();
        }
        catch (ReplayDivergedException e)
        {
            RunFailure = e;
            Exit();
            return false;
        }
        _perf?.EndUpdate();
        _frameOpen = _perf != null;
        return true;
    }

    protected override void Draw(GameTime gameTime)
    {
        UpdateLayout();
        var device = GraphicsDevice;
        device.SetRenderTarget(null);
        var picture = new Rectangle(_box.X, _box.Y, _box.Width, _box.Height);
        if (_startup.Loading)
        {
            _present.PresentHeld();
            // The loading screen is up from the very first frame the window shows.
            device.Viewport = new Viewport(0, 0, _backBuffer.X, _backBuffer.Y);
            device.Clear(Bars);
            device.Viewport = new Viewport(picture);
            _loadingScreen.Draw(_box.Scale, _startup.Progress);
            _startup.LoadingScreenShown();
            device.Viewport = new Viewport(0, 0, _backBuffer.X, _backBuffer.Y);
        }
        else
        {
            // Straight onto the back buffer; only screenshots go through a render target. The frame is worked out while
            // the software renderer still fills the one before, which is only then presented: its present used to wait
            // for that fill with nothing else to do, and the next frame's work waited for the present.
            if (_startup.StatesToWarm)
            {
                // Its see-through pixel goes into the back buffer before the frame covers it, so the frame held back
                // is shown first (these few frames in the first second aren't worked out during a fill).
                _present.PresentHeld();
                _startup.WarmNextState(device, _batch, _shapes);
            }
            _renderer.Scale = _box.Scale;
            _renderer.Record(_session.Runtime.Scene, _session.Runtime.Gui, picture, _backBuffer.X, _backBuffer.Y, Bars);
            _present.PresentHeld();
            // A sheet's next step: its pictures read back, or the sheet uploaded once laid out (a copy each).
            if (_sheets is { Due: true }) _sheets.Compose(_textures);
            _renderer.Replay();
            _sheets?.FrameDrawn();
            // Its filling starts now, while the next frame's update and drawing are worked out. The first playable
            // frame is shown at once, so a start doesn't wait for the frame after it too. A graphics card fills a frame
            // in no time; holding its frames back would only show input a frame later.
            GlFunctions.Flush();
            _present.DecideHold(_exitAfterDraw);
            _startup.WarmText();
            if (_startup.TakeFirstPlayable())
            {
                _present.FirstPlayableDrawn();
                _perf?.MarkFirstPlayable();
            }
        }

        if (_frameOpen)
        {
            _perf?.EndFrame(_renderer.FillLastFrame / ((double)_box.Width * _box.Height),
                (int)device.Metrics.DrawCount);
            _frameOpen = false;
        }
        if (_exitAfterDraw && !_startup.Loading)
        {
            if (_session.Options.Screenshot != null)
            {
                // For the check that a screenshot shows exactly what the window shows (bars included); read
                // before the screenshot's target is bound, which may discard the back buffer.
                var capture = Environment.GetEnvironmentVariable(WindowCaptureVariable);
                if (!string.IsNullOrEmpty(capture)) ScreenshotWriter.SaveWindow(device, new Rectangle(0, 0, _backBuffer.X, _backBuffer.Y), capture);
                SaveScreenshot(_session.Options.Screenshot);
            }
            Exit();
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        if (_present.HoldBack()) return;
        base.EndDraw();
        _present.Presented();
    }

    /// <summary>Environment variable naming a file for a copy of the whole window, saved with the exit screenshot.</summary>
    public const string WindowCaptureVariable = "PULP_WINDOW_CAPTURE";

    private void SaveScreenshot(string path)
    {
        // Binding the screenshot's target may clear the back buffer, and with it a frame still to be presented.
        _present.PresentHeld();
        UpdateLayout();
        var device = GraphicsDevice;
        // The whole window is drawn, bars and all, and the picture cut out of it: the software renderer's fast path
        // works along rows from fixed points of the target, so only the same frame at the same place in a target of
        // the same size comes out exactly as the window shows it.
        if (_target == null || _target.Width != _backBuffer.X || _target.Height != _backBuffer.Y)
        {
            _target?.Dispose();
            _target = new RenderTarget2D(device, _backBuffer.X, _backBuffer.Y, false, SurfaceFormat.Color, DepthFormat.None, 0,
                RenderTargetUsage.PreserveContents);
            // In the window's pixel order too, so the renderer takes the same paths as for the window.
            BgraTextures.Reorder(_target);
        }
        var picture = new Rectangle(_box.X, _box.Y, _box.Width, _box.Height);
        _renderer.Scale = _box.Scale;
        device.SetRenderTarget(_target);
        _renderer.Draw(_session.Runtime.Scene, _session.Runtime.Gui, picture, _backBuffer.X, _backBuffer.Y, Bars);
        device.SetRenderTarget(null);
        ScreenshotWriter.Save(_target, picture, path);
        Log.Info($"screenshot {_box.Width}x{_box.Height} saved to {Path.GetFullPath(path)}");
    }

    /// <summary>
    /// Lays the picture out for the back buffer as it really is: the window's client area. After a toggle the
    /// window system may not have done what was asked (full screen refused), so the size asked for is not trusted.
    /// </summary>
    private void UpdateLayout()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var client = Window.ClientBounds;
        int w = client.Width > 0 ? client.Width : pp.BackBufferWidth;
        int h = client.Height > 0 ? client.Height : pp.BackBufferHeight;
        if (w != pp.BackBufferWidth || h != pp.BackBufferHeight)
        {
            Log.Info($"window is {w}x{h}, back buffer was set up for {pp.BackBufferWidth}x{pp.BackBufferHeight}; following the window");
            // The device flips viewports against this height, so it must be the real one.
            pp.BackBufferWidth = w;
            pp.BackBufferHeight = h;
        }
        _backBuffer = new Point(w, h);
        _box = Letterbox.Fit(w, h);
        if (_textures != null) _textures.PictureScale = _box.Scale;
    }

    private void HandleFocus()
    {
        if (IsActive == !_unfocused) return;
        _unfocused = !IsActive;
        if (_unfocused) _present.FocusLost();
        _session.Runtime.PauseForFocus(IsActive);
    }

    private void SetVsync(bool on)
    {
        // Scripted runs step as fast as they can whatever the setting.
        _window.SetVsync(on && !_session.Options.FixedStep);
    }

    /// <summary>After any change of the back buffer's size: laid out again, and drawn at once, paused or not.</summary>
    private void OnResized()
    {
        UpdateLayout();
        _present.RedrawNow();
    }
}
