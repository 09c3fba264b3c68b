// The window's own state: windowed or fullscreen (F11, Alt+Enter, the setting), the size and place it goes back to,
// a resize followed, vsync, and the pointer's cursor. Apart from the frame, which only reads the size it is drawn at.
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Preferences;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Pulp.Desktop.Window;

/// <summary>
/// Switches the window between windowed and fullscreen and follows it when it is resized, keeping the windowed size
/// and place to come back to (and to remember); sets vsync and the cursor. Every change of size is passed on through
/// the callback, so the picture is laid out again and drawn at once.
/// </summary>
internal sealed class WindowMode
{
    private readonly Microsoft.Xna.Framework.Game _game;
    private readonly GraphicsDeviceManager _graphics;
    private readonly Action _resized;
    private Point _windowedSize;
    private Point? _windowedPosition;
    private bool _resizing, _prevToggle, _handCursor;

    /// <param name="resized">Called after every change of the back buffer's size.</param>
    public WindowMode(Microsoft.Xna.Framework.Game game, GraphicsDeviceManager graphics, Action resized)
    {
        _game = game;
        _graphics = graphics;
        _resized = resized;
    }

    /// <summary>Once the session is taken up: the settings a toggle writes fullscreen to, so it is remembered.</summary>
    public GameSettings? Settings { get; set; }

    /// <summary>True while fullscreen.</summary>
    public bool IsFullScreen => _graphics.IsFullScreen;

    /// <summary>The windowed window's place on screen (kept while fullscreen), or null before it has one.</summary>
    public Point? WindowedPosition => _windowedPosition;

    /// <summary>The window size to remember: the windowed size, also while fullscreen.</summary>
    public Point WindowedSize => _graphics.IsFullScreen ? _windowedSize
        : new Point(_game.GraphicsDevice.PresentationParameters.BackBufferWidth, _game.GraphicsDevice.PresentationParameters.BackBufferHeight);

    /// <summary>Before the window is made: the size it is asked for.</summary>
    public void AskSize(Point size)
    {
        _windowedSize = size;
        _graphics.PreferredBackBufferWidth = size.X;
        _graphics.PreferredBackBufferHeight = size.Y;
    }

    /// <summary>Once the real window exists: follows its resizes, and puts it at <paramref name="at"/> if given.</summary>
    public void Open(Point? at)
    {
        _game.Window.ClientSizeChanged += OnClientSizeChanged;
        if (at is { } place)
        {
            _game.Window.Position = place;
            _windowedPosition = place;
        }
    }

    /// <summary>F11 or Alt+Enter, pressed while the window has the focus, toggles fullscreen.</summary>
    public void HandleKeys(KeyboardState keys)
    {
        bool alt = keys.IsKeyDown(XnaKeys.LeftAlt) || keys.IsKeyDown(XnaKeys.RightAlt);
        bool toggle = (alt && keys.IsKeyDown(XnaKeys.Enter)) || keys.IsKeyDown(XnaKeys.F11);
        if (toggle && !_prevToggle && _game.IsActive) ToggleFullscreen();
        _prevToggle = toggle;
    }

    /// <summary>Vsync on or off, applied only when it changes.</summary>
    public void SetVsync(bool want)
    {
        if (_graphics.SynchronizeWithVerticalRetrace == want) return;
        _graphics.SynchronizeWithVerticalRetrace = want;
        _graphics.ApplyChanges();
    }

    /// <summary>A hand over a button the pointer would press, the arrow elsewhere.</summary>
    public void UpdateCursor(bool overButton)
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

    /// <summary>Fullscreen at the display's mode, or back to the windowed size and place.</summary>
    public void ToggleFullscreen()
    {
        var window = _game.Window;
        if (!_graphics.IsFullScreen)
        {
            _windowedPosition = window.Position;
            var pp = _game.GraphicsDevice.PresentationParameters;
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
            window.Position = ScreenArea.Fit(area, _windowedSize, was).Location;
        _resized();
        // F11 and Alt+Enter change the setting too, so fullscreen is remembered.
        if (Settings is not { } settings) return;
        if (settings.Fullscreen != _graphics.IsFullScreen)
        {
            settings.Fullscreen = _graphics.IsFullScreen;
            settings.NotifyChanged();
        }
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing) return;
        var bounds = _game.Window.ClientBounds;
        if (bounds.Width < 1 || bounds.Height < 1) return;
        var pp = _game.GraphicsDevice.PresentationParameters;
        if (bounds.Width == pp.BackBufferWidth && bounds.Height == pp.BackBufferHeight) return;
        _resizing = true;
        _graphics.PreferredBackBufferWidth = bounds.Width;
        _graphics.PreferredBackBufferHeight = bounds.Height;
        _graphics.ApplyChanges();
        _resizing = false;
        _resized();
    }
}
