using System.Diagnostics;
using System.Runtime;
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
/// update, drawn straight onto the back buffer in the letterboxed viewport (screenshots render the same frame into a
/// target of the picture's size). Art is rasterized before the first frame, behind a loading screen. While the window is
/// not focused the game is paused and deaf, and draws only when the window system asks, except in fixed-step runs, which
/// must not depend on focus. Real-time frames are held to the display's rate where presenting doesn't wait for it.
/// </summary>
internal sealed class PulpGame : Microsoft.Xna.Framework.Game
{
    private static readonly XnaColor Bars = new(12, 12, 14);

    private Task<GameStart?> _start = null!;
    private Task<HashSet<Sprite>> _firstShown = null!;
    private PerfRecorder? _perf;
    private readonly GraphicsDeviceManager _graphics;
    private GameSession _session = null!;
    private bool _started;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly InputFeeder _feeder = new();
    private readonly GamepadFeedback _feedback = new();

    private SpriteQueue _batch = null!;
    private Primitives _shapes = null!;
    private SpriteSheets? _sheets;
    private TextDrawer? _text;
    private SpriteTextures _textures = null!;
    private SceneRenderer _renderer = null!;
    private LoadingScreen _loadingScreen = null!;
    private AudioDevice? _audio;
    private Task<AudioDevice>? _audioStart;
    private SpriteLoader? _loader;
    private RenderTarget2D? _target;
    private Letterbox _box;
    private Point _backBuffer;
    private bool _exitAfterDraw, _frameOpen, _resizing, _firstPlayable, _audioPrimed;
    private bool _prevToggle;
    private bool _unfocused;
    private Point _windowedSize;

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
        _firstShown = firstShown;
        _perf = perf;
        _windowedSize = windowSize;
        _graphics.PreferredBackBufferWidth = windowSize.X;
        _graphics.PreferredBackBufferHeight = windowSize.Y;
        // Every picture the game ships, not only those the scene will hold: the advert pictures and anything made
        // later are ready too, so nothing is rendered the first time it shows. This needs neither the scene nor the
        // window, so the workers start now, at the scale of the window asked for, while the window and its GL context
        // are made (on a first run they render it all, the backdrop alone for some 365 ms at 1080×1920).
        _textures = new SpriteTextures(null, new ArtCache(ArtCache.DefaultDirectory)) { PictureScale = Letterbox.Fit(windowSize.X, windowSize.Y).Scale };
        var sprites = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var name in global::Pulp.Game.Content.Art.AllNames()) sprites.Add(global::Pulp.Game.Content.Art.Get(name));
        _loader = new SpriteLoader(_textures, sprites);
        _allSprites = sprites;
    }

    private HashSet<Sprite> _allSprites = null!;

    /// <summary>Where the window is put once it exists (null: where the platform puts it).</summary>
    public Point? StartPosition { get; set; }

    /// <summary>The windowed window's place on screen (kept while fullscreen), or null before it has one.</summary>
    public Point? WindowedPosition => _windowedPosition;

    private Point? _windowedPosition;
    private DisplaySettings? _display;

    /// <summary>Set when a script line failed while running (exit code 4) or a replay diverged (7).</summary>
    public Exception? RunFailure { get; private set; }

    /// <summary>The window size to remember: the windowed size, also while fullscreen.</summary>
    public Point WindowedSize => _graphics.IsFullScreen ? _windowedSize
        : new Point(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    protected override void Initialize()
    {
        base.Initialize();
        // Only now is the real window made (the one before is a hidden stand-in), so its icon is set from here on.
        // Its pixels come from the art cache, or on a first run from the vector renderer, which takes a while: that
        // happens on another thread, and the icon goes on the window (SDL wants its own thread for that) once ready.
        _iconReady = Task.Run(() =>
        {
            try
            {
                return GameIcon.Pixels(WindowIcon.Size, new ArtCache(ArtCache.DefaultDirectory));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Warn("window icon: " + e.Message);
                return null;
            }
        });
        Window.ClientSizeChanged += OnClientSizeChanged;
        if (StartPosition is { } at)
        {
            Window.Position = at;
            _windowedPosition = at;
        }
        if (_realTime)
        {
            int hz = DisplayRate.Of(Window.Handle);
            _pacer = new FramePacer(hz, Stopwatch.Frequency);
            _exposeWatched = ExposeWatch.Install();
            Log.Info($"display refreshes at {hz} Hz; frames are held to that rate if presenting doesn't wait for it");
        }
    }

    protected override void LoadContent()
    {
        GlFunctions.Load();
        _software = GlFunctions.SoftwareRenderer();
        if (_software) Log.Info("software renderer: each frame is presented once the next one is worked out");
        BgraTextures.Start(GraphicsDevice);
        _batch = new SpriteQueue(GraphicsDevice);
        var cache = _textures.Cache;
        _textures.Device = GraphicsDevice;
        UpdateLayout();
        if (_loader != null && MathF.Abs(_loader.Scale / _textures.PictureScale - 1f) > SpriteTextures.RescaleThreshold)
        {
            // The window came out another size than asked for (a window system fitting it to the screen): the pictures
            // started at the size asked for would all be made again, on this thread, as they are first drawn.
            Log.Info($"window is {_backBuffer.X}x{_backBuffer.Y}, not the size asked for; the art is started again for it");
            _loader.Abandon();
            _loader = new SpriteLoader(_textures, _allSprites);
        }
        _shapes = new Primitives(GraphicsDevice, cache);
        _loadingScreen = new LoadingScreen(_batch, _shapes);
        // Opening the sound device takes a while and needs nothing from this thread; it is ready long before the game.
        _audioStart = Task.Run(AudioDevice.Create);
        // While the workers read the art: nothing else needs this thread until the first frame. Only what the first
        // frame draws with, though: the rest are warmed one a frame after it, so they don't hold up the art's uploads.
        SceneRenderer.WarmStates(GraphicsDevice, _batch, _shapes, 0, SceneRenderer.FirstFrameStates);
        _statesWarmed = SceneRenderer.FirstFrameStates;
    }

    private bool _firstShownPut;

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
        _started = true;
        _text = start.Text;
        _text.Attach(GraphicsDevice);
        _sheets = new SpriteSheets(GraphicsDevice);
        _renderer = new SceneRenderer(_batch, _textures, _text, _shapes, _sheets);
        _loadingScreen.Text = _text;
        var runtime = _session.Runtime;
        _audio = _audioStart?.Result;
        runtime.Audio = (Pulp.Engine.Audio.IAudioOutput?)_audio ?? runtime.Audio;
        runtime.Device = _feedback;
        if (_session.Script != null) _session.Script.ScreenshotHook = SaveScreenshot;
        // Fullscreen as remembered, and the volume and vsync as set; every later change applies at once.
        _display = new DisplaySettings(runtime.Settings, _audio, () => _graphics.IsFullScreen, ToggleFullscreen, SetVsync);

        // Sprites made in code rather than shipped as files still need drawing before the first frame.
        var sprites = new HashSet<Sprite>(start.SceneSprites, ReferenceEqualityComparer.Instance);
        foreach (var s in global::Pulp.Game.Content.Art.Loaded()) sprites.Add(s);
        var rest = new List<Sprite>();
        foreach (var s in sprites) if (!_textures.IsFresh(s) && !_loader!.Has(s)) rest.Add(s);
        if (rest.Count > 0) _extraLoader = new SpriteLoader(_textures, rest);
        // The first frame waits only for the pictures it draws; the rest follow in the menu's first frames. One drawn
        // before its turn is uploaded then, if it is ready.
        if (_loader is { } loader)
        {
            if (!_firstShownPut) loader.PutFirst(_firstShown.Result);
            _firstShownPut = true;
            _textures.TakeLoaded = s => loader.TryPutNow(_textures, s);
        }
        return true;
    }

    // Uploads one pass of the loop may spend while loading, and a frame may spend on the rest after it.
    private const double LoadingUploadMs = 40;
    private const double BeforeStartUploadMs = 4;
    private const double MenuUploadMs = 2;
    private bool _loading = true, _firstTextsWarm, _updatedOnce, _collectPending, _settled;

    // After the first loading frame, the loading screen is drawn again only this often: on a software renderer each
    // one costs as much as a few pictures' uploads (some 30 ms at 1080×1920), so a warm start goes from the first
    // loading frame straight to the first playable one, and a cold start's bar still moves a few times a second.
    private static readonly TimeSpan LoadingFrameEvery = TimeSpan.FromMilliseconds(200);
    private TimeSpan _loadingShownAt = TimeSpan.MinValue;

    private SpriteLoader? _extraLoader;
    private bool _textWarm;
    private int _statesWarmed;

    // Glyph rendering ahead a frame may spend, in the menu's first frames: well inside a frame at any refresh rate.
    private const double WarmTextMs = 3;
    private Task<byte[]?>? _iconReady;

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
        bool firstUpdate = !_updatedOnce;
        _updatedOnce = true;
        if (_iconReady is { IsCompleted: true })
        {
            if (_iconReady.Result is { } icon) WindowIcon.Apply(Window.Handle, icon);
            _iconReady = null;
        }
        if (!_started && !TryStart())
        {
            // Until the scene is built nothing says which pictures its first frame draws, so the advert pictures may be
            // next: a little at a time, so the session is taken up soon after it is ready. Once they are named, they go
            // up as after the start; the first frame waits for them either way.
            if (!_firstShownPut && _loader != null && _firstShown.IsCompletedSuccessfully)
            {
                _loader.PutFirst(_firstShown.Result);
                _firstShownPut = true;
            }
            int before = UploadedSoFar;
            _loader?.Pump(_textures, _firstShownPut ? LoadingUploadMs : BeforeStartUploadMs);
            HoldLoadingScreen(before);
            return;
        }
        if (_session.StopRequested) { Exit(); return; }
        var keys = Keyboard.GetState();
        // Scripted runs take no input from the real devices; their F11 comes through the script (after the frame).
        if (_session.Script == null) HandleWindowKeys(keys);
        _feedback.Tick(_clock.Elapsed.TotalSeconds);

        if (_loading)
        {
            int before = UploadedSoFar;
            _loader?.Pump(_textures, LoadingUploadMs);
            bool done = _loader?.FirstReady ?? true;
            if (_extraLoader != null) done &= _extraLoader.Pump(_textures, LoadingUploadMs / 3);
            // The first frame's texts get their glyphs now, while the workers finish its pictures if they still are:
            // put on the glyph pages in the middle of that frame, they cost it half as much again.
            if (!_firstTextsWarm)
            {
                _renderer.WarmFirstFrameText(_session.Runtime.Scene, _box.Scale);
                _firstTextsWarm = true;
            }
            if (!done)
            {
                HoldLoadingScreen(before);
                return;
            }
            Log.Info($"first frame's art ready: {_loader?.Uploaded ?? 0} of {_loader?.Total ?? 0} sprite(s) in {_loader?.Elapsed.TotalMilliseconds ?? 0:0} ms " +
                     $"({_textures.Cache.Hits} from the cache, {_textures.Cache.Rasterizations} rendered)");
            _loading = false;
            _extraLoader = null;
            _collectPending = true;
        }
        if (_collectPending && _firstPlayable)
        {
            // Starting left garbage behind (building the scene, parsing the fonts, on a first run the vector
            // renderer's); it is handed back in the frame after the first picture, so the menu shows that much sooner,
            // rather than carried into play (or paid for with a full collection in the middle of it). Aggressive also
            // returns the memory it took to the system instead of keeping it committed for a heap that won't grow that
            // big again.
            _collectPending = false;
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        // MonoGame's first update, made before its loop starts, has no draw after it: the game's first step waits for
        // an update that is drawn, rather than run twice before the first picture.
        if (firstUpdate) return;
        if (_firstPlayable && _loader != null && _loader.Pump(_textures, MenuUploadMs))
        {
            Log.Info($"art ready: {_loader.Total} sprite(s) in {_loader.Elapsed.TotalMilliseconds:0} ms");
            _loader = null;
            _textures.TakeLoaded = null;
            var ui = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
            SpriteCollector.CollectUi(_session.Runtime.Scene, ui);
            _sheets?.Plan(ui, _textures);
        }
        if (_exitAfterDraw || _session.Driver.Finished) return;
        if (_firstPlayable && !_audioPrimed && !(_audio?.PreloadNext(Pulp.Game.Content.GameSounds.All) ?? false))
        {
            // Once the first picture is up, a sound a frame is uploaded, and then one is played silently, which sets up
            // a voice and the calls that start it: the first throw, cut or splash of a game doesn't pay for any of it.
            _audioPrimed = true;
            _audio?.Prime();
        }
        if (!_settled && _firstPlayable && _loader == null && _audioPrimed && _textWarm && _statesWarmed >= SceneRenderer.StateCount)
        {
            // The menu's first frames rendered glyphs, uploaded pictures and sounds, and left their scratch behind. A
            // young collection once they are done (within the first second) is a millisecond or two; left alone, that
            // scratch would use up the young generation's budget and bring its collection into play instead.
            _settled = true;
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        }

        var runtime = _session.Runtime;
        if (!_session.Options.Deterministic) HandleFocus();
        if (_session.Script == null && !_unfocused) _feeder.Feed(runtime.Input, _box, keys);

        float dt = _session.Options.FixedStep ? GameSession.FixedDelta : (float)gameTime.ElapsedGameTime.TotalSeconds;
        _perf?.BeginFrame();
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
            RunFailure = e;
            Exit();
            return;
        }
        runtime.Frame(_session.Driver.DeltaFor(dt));
        if (_session.Script != null && runtime.Input.GetKeyDown(global::Pulp.Engine.Input.Key.F11)) ToggleFullscreen();
        UpdateCursor(runtime.Scene.EventSystem.Hovered != null);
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
            return;
        }
        _perf?.EndUpdate();
        _frameOpen = _perf != null;
        if (_session.Driver.Finished) _exitAfterDraw = true;
        else if (_unfocused && !PausedDrawDue())
        {
            // Paused, the picture holds still: drawing it again would only spend the processor on the same pixels.
            PresentHeld();
            SuppressDraw();
        }
    }

    // While paused: a tick this often, and the picture drawn for a moment after the focus went (the shade coming in),
    // then only when the window system asks for it (uncovered, resized), or where that can't be told, this often.
    private static readonly TimeSpan PausedTick = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan PausedSettle = TimeSpan.FromMilliseconds(300);
    private static readonly TimeSpan PausedRedrawEvery = TimeSpan.FromSeconds(2);
    private TimeSpan _unfocusedAt, _pausedDrawnAt = -PausedRedrawEvery;
    private bool _exposeWatched;

    private bool PausedDrawDue()
    {
        var now = _clock.Elapsed;
        bool asked = ExposeWatch.TakeAsked();
        bool stale = _exposeWatched ? _pausedDrawnAt < TimeSpan.Zero : now - _pausedDrawnAt >= PausedRedrawEvery;
        if (now - _unfocusedAt >= PausedSettle && !asked && !stale) return false;
        _pausedDrawnAt = now;
        return true;
    }

    // Real-time runs keep their frames to the display's rate where the driver doesn't (see FramePacer).
    private readonly bool _realTime;
    private FramePacer? _pacer;

    /// <summary>After a present: waits out the rest of the display's refresh when frames are paced.</summary>
    private void Presented()
    {
        _perf?.MarkPresent();
        if (_pacer == null || !_firstPlayable) return;
        long now = Stopwatch.GetTimestamp();
        _pacer.Presented(now);
        long wait = _pacer.WaitBeforeFrame(now);
        // Whole milliseconds, rounded down: the beat is kept by the pacer, so a frame started early is made up by the next.
        int ms = (int)(wait * 1000 / Stopwatch.Frequency);
        if (ms > 0) Thread.Sleep(ms);
    }

    private int UploadedSoFar => (_loader?.Uploaded ?? 0) + (_extraLoader?.Uploaded ?? 0);

    /// <summary>While loading: skips drawing the loading screen again until it is due, and rests a moment when the
    /// workers had nothing ready since <paramref name="uploadedBefore"/>, rather than spin.</summary>
    private void HoldLoadingScreen(int uploadedBefore)
    {
        if (_loadingShownAt == TimeSpan.MinValue || _clock.Elapsed - _loadingShownAt >= LoadingFrameEvery) return;
        SuppressDraw();
        if (UploadedSoFar == uploadedBefore) Thread.Sleep(1);
    }

    protected override void Draw(GameTime gameTime)
    {
        UpdateLayout();
        var device = GraphicsDevice;
        device.SetRenderTarget(null);
        var picture = new Rectangle(_box.X, _box.Y, _box.Width, _box.Height);
        if (_loading || !_started)
        {
            PresentHeld();
            // The loading screen is up from the very first frame the window shows.
            device.Viewport = new Viewport(0, 0, _backBuffer.X, _backBuffer.Y);
            device.Clear(Bars);
            device.Viewport = new Viewport(picture);
            _loadingScreen.Draw(_box.Scale, _loader?.Progress ?? 0f);
            _loadingShownAt = _clock.Elapsed;
            device.Viewport = new Viewport(0, 0, _backBuffer.X, _backBuffer.Y);
        }
        else
        {
            // Straight onto the back buffer; only screenshots go through a render target. The frame is worked out while
            // the software renderer still fills the one before, which is only then presented: its present used to wait
            // for that fill with nothing else to do, and the next frame's work waited for the present.
            if (_firstPlayable && _statesWarmed < SceneRenderer.StateCount)
            {
                // Its see-through pixel goes into the back buffer before the frame covers it, so the frame held back
                // is shown first (these few frames in the first second aren't worked out during a fill).
                PresentHeld();
                SceneRenderer.WarmStates(device, _batch, _shapes, _statesWarmed++, 1);
            }
            _renderer.Scale = _box.Scale;
            _renderer.Record(_session.Runtime.Scene, _session.Runtime.Gui, picture, _backBuffer.X, _backBuffer.Y, Bars);
            PresentHeld();
            // A sheet's next step: its pictures read back, or the sheet uploaded once laid out (a copy each).
            if (_sheets is { Due: true }) _sheets.Compose(_textures);
            _renderer.Replay();
            _sheets?.FrameDrawn();
            // Its filling starts now, while the next frame's update and drawing are worked out. The first playable
            // frame is shown at once, so a start doesn't wait for the frame after it too. A graphics card fills a frame
            // in no time; holding its frames back would only show input a frame later.
            GlFunctions.Flush();
            // Paced frames have time to spare: each is shown as soon as it is filled, a frame sooner.
            _holdPresent = _software && _firstPlayable && !_exitAfterDraw && _pacer is not { Pacing: true };
            if (_firstPlayable && !_textWarm)
            {
                _textWarm = _renderer.WarmText(_session.Runtime.Scene, WarmTextMs);
                // Glyphs rendered ahead that no text has taken by now never will be.
                if (_textWarm) _text?.ForgetPrepared();
            }
            if (!_firstPlayable)
            {
                _firstPlayable = true;
                if (_realTime) InactiveSleepTime = PausedTick;
                _perf?.MarkFirstPlayable();
            }
        }

        if (_frameOpen)
        {
            _perf?.EndFrame(_renderer.FillLastFrame / ((double)_box.Width * _box.Height),
                (int)device.Metrics.DrawCount);
            _frameOpen = false;
        }
        if (_exitAfterDraw && !_loading && _started)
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
        if (_holdPresent)
        {
            // Shown by the next frame's draw (PresentHeld), once that frame is worked out.
            _holdPresent = false;
            _presentHeld = true;
            return;
        }
        base.EndDraw();
        Presented();
    }

    // A frame drawn into the back buffer and not yet presented, and whether the frame being drawn is to be held so.
    private bool _presentHeld, _holdPresent;
    // Frames are held back only on a software renderer (see Draw).
    private bool _software;

    /// <summary>Presents the frame held back by <see cref="EndDraw"/>, if any.</summary>
    private void PresentHeld()
    {
        if (!_presentHeld) return;
        _presentHeld = false;
        long start = Stopwatch.GetTimestamp();
        GraphicsDevice.Present();
        // Waiting for the fill isn't the frame's own drawing work.
        _perf?.LeaveOutOfFrame(Stopwatch.GetTimestamp() - start);
        Presented();
    }

    /// <summary>Environment variable naming a file for a copy of the whole window, saved with the exit screenshot.</summary>
    public const string WindowCaptureVariable = "PULP_WINDOW_CAPTURE";

    private void SaveScreenshot(string path)
    {
        // Binding the screenshot's target may clear the back buffer, and with it a frame still to be presented.
        PresentHeld();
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

    private bool _handCursor;

    /// <summary>A hand over a button the pointer would press, the arrow elsewhere.</summary>
    private void UpdateCursor(bool overButton)
    {
        if (overButton == _handCursor) return;
        _handCursor = overButton;
        try
        {
            Mouse.SetCursor(overButton ? MouseCursor.Hand : MouseCursor.Arrow);
        }
        catch (Exception e)
        {
            // A cursor the platform can't make is only a look; the game plays on with the arrow.
            Log.Info($"window: no hand cursor ({e.Message})");
        }
    }

    private void HandleFocus()
    {
        if (IsActive == !_unfocused) return;
        _unfocused = !IsActive;
        if (_unfocused) _unfocusedAt = _clock.Elapsed;
        _session.Runtime.PauseForFocus(IsActive);
    }

    private void HandleWindowKeys(KeyboardState keys)
    {
        bool alt = keys.IsKeyDown(XnaKeys.LeftAlt) || keys.IsKeyDown(XnaKeys.RightAlt);
        bool toggle = (alt && keys.IsKeyDown(XnaKeys.Enter)) || keys.IsKeyDown(XnaKeys.F11);
        if (toggle && !_prevToggle && IsActive) ToggleFullscreen();
        _prevToggle = toggle;
    }

    private void SetVsync(bool on)
    {
        // Scripted runs step as fast as they can whatever the setting.
        bool want = on && !_session.Options.FixedStep;
        if (_graphics.SynchronizeWithVerticalRetrace == want) return;
        _graphics.SynchronizeWithVerticalRetrace = want;
        _graphics.ApplyChanges();
    }

    private void ToggleFullscreen()
    {
        if (!_graphics.IsFullScreen)
        {
            _windowedPosition = Window.Position;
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
        // Back from fullscreen (with no window manager to place it) the window goes where it was, all of it on screen.
        if (!_graphics.IsFullScreen && _windowedPosition is { } was && ScreenArea.Usable() is { } area)
            Window.Position = ScreenArea.Fit(area, _windowedSize, was).Location;
        UpdateLayout();
        // A new size is drawn at once, paused or not.
        _pausedDrawnAt = -PausedRedrawEvery;
        // F11 and Alt+Enter change the setting too, so fullscreen is remembered.
        if (!_started) return;
        var settings = _session.Runtime.Settings;
        if (settings.Fullscreen != _graphics.IsFullScreen)
        {
            settings.Fullscreen = _graphics.IsFullScreen;
            settings.NotifyChanged();
        }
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
        UpdateLayout();
        // A new size is drawn at once, paused or not.
        _pausedDrawnAt = -PausedRedrawEvery;
    }
}
