namespace Pulp.Desktop.Hosting;

/// <summary>What a window run gets ready on another thread while its window opens: the session and the UI fonts.</summary>
internal sealed record GameStart(GameSession Session, byte[] RegularFont, byte[] BoldFont);
