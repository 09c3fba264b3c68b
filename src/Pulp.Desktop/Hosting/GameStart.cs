namespace Pulp.Desktop.Hosting;

/// <summary>
/// What a window run gets ready on another thread while its window opens: the session and the UI fonts, already
/// parsed into their font systems (which need the graphics device only once they draw).
/// </summary>
internal sealed record GameStart(GameSession Session, Rendering.TextDrawer Text);
