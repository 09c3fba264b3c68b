// The window's start-up, from the loading screen to the settled menu: which phase it is in, the art's uploads, the
// icon, and the warm-ups and collections of the first frames, each on the frame it has always come on.
using System.Diagnostics;
using System.Runtime;
using Microsoft.Xna.Framework.Graphics;
using Pulp.Desktop.Art;
using Pulp.Desktop.Audio;
using Pulp.Desktop.Rendering;
using Pulp.Engine.Core;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Rendering;

namespace Pulp.Desktop.Window;

/// <summary>Where the window's start-up is, in the order the phases come, and the frame each one begins on.</summary>
internal enum StartupPhase
{
    /// <summary>From the window's first update: the session is still being made on another thread, the loading
    /// screen is up and the art goes up behind it.</summary>
    AwaitingSession,

    /// <summary>From the update that takes the session up: the first frame waits for its pictures and its texts'
    /// glyphs, the loading screen still drawn.</summary>
    LoadingFirstFrame,

    /// <summary>From the update in which the first frame's art is in: the next draw is the first playable one.</summary>
    FirstFrame,

    /// <summary>From the end of the first playable draw: the rest of the art, the draw states, glyphs and sounds are
    /// warmed a little a frame, and the start's garbage is collected in the next update.</summary>
    WarmingUp,

    /// <summary>From the update in which every warm-up is done, with a young collection: nothing is left to do.</summary>
    Settled,
}

/// <summary>
/// Carries the window from its first frame to a settled menu: every picture the game ships is uploaded (those the first
/// frame draws first, behind the loading screen), then, from the first playable frame on, the rest of the art, the
/// pipelines, the glyphs and the sounds are warmed a little a frame, and the start's garbage is collected where it costs
/// least. The host calls it at fixed points of its update and draw, so each step comes on the same frame every run.
/// </summary>
internal sealed class StartupSequence
{
    // Uploads one pass of the loop may spend while loading, and a frame may spend on the rest after it.
    private const double LoadingUploadMs = 40;
    private const double BeforeStartUploadMs = 4;
    private const double MenuUploadMs = 2;

    // Glyph rendering ahead a frame may spend, in the menu's first frames: well inside a frame at any refresh rate.
    private const double WarmTextMs = 3;

    // After the first loading frame, the loading screen is drawn again only this often: on a software renderer each
    // one costs as much as a few pictures' uploads (some 30 ms at 1080×1920), so a warm start goes from the first
    // loading frame straight to the first playable one, and a cold start's bar still moves a few times a second.
    private static readonly TimeSpan LoadingFrameEvery = TimeSpan.FromMilliseconds(200);

    private readonly Microsoft.Xna.Framework.Game _game;
    private readonly Stopwatch _clock;
    private readonly SpriteTextures _textures;
    private readonly HashSet<Sprite> _allSprites;
    private readonly Task<HashSet<Sprite>> _firstShown;
    private SpriteLoader? _loader;
    private SpriteLoader? _extraLoader;
    private Task<byte[]?>? _iconReady;
    private TimeSpan _loadingShownAt = TimeSpan.MinValue;

    // What the warm-ups work with, known once the session is taken up.
    private SceneRenderer _renderer = null!;
    private SpriteSheets? _sheets;
    private AudioDevice? _audio;
    private TextDrawer? _text;
    private Scene _scene = null!;

    // The steps inside the phases, each done once.
    private bool _updatedOnce, _firstUpdate, _firstShownPut, _firstTextsWarm, _collectPending, _audioPrimed, _textWarm;
    private int _statesWarmed;

    /// <param name="allSprites">Every picture the game ships; their workers start now, at the textures' scale.</param>
    /// <param name="firstShown">The pictures the first frame draws, named once the scene is built.</param>
    public StartupSequence(Microsoft.Xna.Framework.Game game, Stopwatch clock, SpriteTextures textures, HashSet<Sprite> allSprites,
        Task<HashSet<Sprite>> firstShown)
    {
        _game = game;
        _clock = clock;
        _textures = textures;
        _allSprites = allSprites;
        _firstShown = firstShown;
        _loader = new SpriteLoader(_textures, allSprites);
    }

    /// <summary>The phase the start-up is in.</summary>
    public StartupPhase Phase { get; private set; }

    /// <summary>True once the session is taken up.</summary>
    public bool Started => Phase > StartupPhase.AwaitingSession;

    /// <summary>True while the loading screen is what is drawn.</summary>
    public bool Loading => Phase < StartupPhase.FirstFrame;

    /// <summary>True from the first playable frame drawn on.</summary>
    public bool FirstPlayable => Phase >= StartupPhase.WarmingUp;

    /// <summary>How far the first frame's art is, for the loading screen's bar.</summary>
    public float Progress => _loader?.Progress ?? 0f;

    /// <summary>True while pipelines are left to warm, one before each playable frame.</summary>
    public bool StatesToWarm => FirstPlayable && _statesWarmed < SceneRenderer.StateCount;

    private int UploadedSoFar => (_loader?.Uploaded ?? 0) + (_extraLoader?.Uploaded ?? 0);

    /// <summary>Starts the window icon's pixels on another thread, once the real window exists.</summary>
    public void StartIcon()
    {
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
    }

    /// <summary>Once the device is made: starts the art again if the window came out <paramref name="width"/> by
    /// <paramref name="height"/>, another size than the art was started for.</summary>
    public void RestartArtIfResized(int width, int height)
    {
        if (_loader != null && MathF.Abs(_loader.Scale / _textures.PictureScale - 1f) > SpriteTextures.RescaleThreshold)
        {
            // The window came out another size than asked for (a window system fitting it to the screen): the pictures
            // started at the size asked for would all be made again, on this thread, as they are first drawn.
            Log.Info($"window is {width}x{height}, not the size asked for; the art is started again for it");
            _loader.Abandon();
            _loader = new SpriteLoader(_textures, _allSprites);
        }
    }

    /// <summary>While the workers read the art: nothing else needs this thread until the first frame. Only what the
    /// first frame draws with, though: the rest are warmed one a frame after it, so they don't hold up the art's uploads.</summary>
    public void WarmFirstStates(GraphicsDevice device, SpriteQueue batch, Primitives shapes)
    {
        SceneRenderer.WarmStates(device, batch, shapes, 0, SceneRenderer.FirstFrameStates);
        _statesWarmed = SceneRenderer.FirstFrameStates;
    }

    /// <summary>At the start of every update: notes MonoGame's first one, and puts the icon on once it is ready.</summary>
    public void BeginUpdate(IntPtr windowHandle)
    {
        _firstUpdate = !_updatedOnce;
        _updatedOnce = true;
        if (_iconReady is { IsCompleted: true })
        {
            if (_iconReady.Result is { } icon) WindowIcon.Apply(windowHandle, icon);
            _iconReady = null;
        }
    }

    /// <summary>An update before the session is ready: uploads what it can meanwhile.</summary>
    public void AwaitSession()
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
    }

    /// <summary>The session is taken up: what the warm-ups work with from now on.</summary>
    public void SessionTaken(SceneRenderer renderer, SpriteSheets sheets, AudioDevice? audio, TextDrawer text, Scene scene)
    {
        Phase = StartupPhase.LoadingFirstFrame;
        _renderer = renderer;
        _sheets = sheets;
        _audio = audio;
        _text = text;
        _scene = scene;
    }

    /// <summary>Queues the sprites the scene holds that are not on their way yet, and puts the first frame's first.</summary>
    public void QueueSceneSprites(IEnumerable<Sprite> sceneSprites)
    {
        // Sprites made in code rather than shipped as files still need drawing before the first frame.
        var sprites = new HashSet<Sprite>(sceneSprites, ReferenceEqualityComparer.Instance);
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
    }

    /// <summary>
    /// An update once the session is taken up: the first frame's art while loading, the collection after the first
    /// picture, the rest of the art in the menu's first frames. False while the game is not to step this update.
    /// </summary>
    /// <param name="scale">The picture's scale, for the first frame's glyphs.</param>
    public bool LoadArt(float scale)
    {
        if (Phase == StartupPhase.LoadingFirstFrame)
        {
            int before = UploadedSoFar;
            _loader?.Pump(_textures, LoadingUploadMs);
            bool done = _loader?.FirstReady ?? true;
            if (_extraLoader != null) done &= _extraLoader.Pump(_textures, LoadingUploadMs / 3);
            // The first frame's texts get their glyphs now, while the workers finish its pictures if they still are:
            // put on the glyph pages in the middle of that frame, they cost it half as much again.
            if (!_firstTextsWarm)
            {
                _renderer.WarmFirstFrameText(_scene, scale);
                _firstTextsWarm = true;
            }
            if (!done)
            {
                HoldLoadingScreen(before);
                return false;
            }
            Log.Info($"first frame's art ready: {_loader?.Uploaded ?? 0} of {_loader?.Total ?? 0} sprite(s) in {_loader?.Elapsed.TotalMilliseconds ?? 0:0} ms " +
                     $"({_textures.Cache.Hits} from the cache, {_textures.Cache.Rasterizations} rendered)");
            Phase = StartupPhase.FirstFrame;
            _extraLoader = null;
            _collectPending = true;
        }
        if (_collectPending && FirstPlayable)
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
        if (_firstUpdate) return false;
        if (FirstPlayable && _loader != null && _loader.Pump(_textures, MenuUploadMs))
        {
            Log.Info($"art ready: {_loader.Total} sprite(s) in {_loader.Elapsed.TotalMilliseconds:0} ms");
            _loader = null;
            _textures.TakeLoaded = null;
            var ui = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
            SpriteCollector.CollectUi(_scene, ui);
            _sheets?.Plan(ui, _textures);
        }
        return true;
    }

    /// <summary>An update the game steps in: the sounds' warm-up, and the young collection once all is warm.</summary>
    public void WarmSoundsAndSettle()
    {
        if (FirstPlayable && !_audioPrimed && !(_audio?.PreloadNext(Pulp.Game.Content.GameSounds.All) ?? false))
        {
            // Once the first picture is up, a sound a frame is uploaded, and then one is played silently, which sets up
            // a voice and the calls that start it: the first throw, cut or splash of a game doesn't pay for any of it.
            _audioPrimed = true;
            _audio?.Prime();
        }
        if (Phase != StartupPhase.Settled && FirstPlayable && _loader == null && _audioPrimed && _textWarm && _statesWarmed >= SceneRenderer.StateCount)
        {
            // The menu's first frames rendered glyphs, uploaded pictures and sounds, and left their scratch behind. A
            // young collection once they are done (within the first second) is a millisecond or two; left alone, that
            // scratch would use up the young generation's budget and bring its collection into play instead.
            Phase = StartupPhase.Settled;
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        }
    }

    /// <summary>The loading screen was just drawn.</summary>
    public void LoadingScreenShown() => _loadingShownAt = _clock.Elapsed;

    /// <summary>Warms the next pipeline, before a playable frame is drawn (see <see cref="StatesToWarm"/>).</summary>
    public void WarmNextState(GraphicsDevice device, SpriteQueue batch, Primitives shapes) =>
        SceneRenderer.WarmStates(device, batch, shapes, _statesWarmed++, 1);

    /// <summary>After a playable frame is drawn: renders glyphs ahead, a little a frame, until no text wants more.</summary>
    public void WarmText()
    {
        if (!FirstPlayable || _textWarm) return;
        _textWarm = _renderer.WarmText(_scene, WarmTextMs);
        // Glyphs rendered ahead that no text has taken by now never will be.
        if (_textWarm) _text?.ForgetPrepared();
    }

    /// <summary>After a playable frame is drawn: true for the first one, which starts the warm-up phase.</summary>
    public bool TakeFirstPlayable()
    {
        if (Phase != StartupPhase.FirstFrame) return false;
        Phase = StartupPhase.WarmingUp;
        return true;
    }

    /// <summary>While loading: skips drawing the loading screen again until it is due, and rests a moment when the
    /// workers had nothing ready since <paramref name="uploadedBefore"/>, rather than spin.</summary>
    private void HoldLoadingScreen(int uploadedBefore)
    {
        if (_loadingShownAt == TimeSpan.MinValue || _clock.Elapsed - _loadingShownAt >= LoadingFrameEvery) return;
        _game.SuppressDraw();
        if (UploadedSoFar == uploadedBefore) Thread.Sleep(1);
    }
}
