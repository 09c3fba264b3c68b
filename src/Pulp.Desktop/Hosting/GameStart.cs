namespace Pulp.Desktop.Hosting;

/// <summary>
/// What a window run gets ready on another thread while its window opens: the session, the UI fonts, already parsed
/// into their font systems (which need the graphics device only once they draw), and the sprites the scene holds (see
/// <see cref="Rendering.SpriteCollector"/>), read before anything runs the scene. Those its first frame draws are named
/// apart, sooner, as soon as the scene is built.
/// </summary>
internal sealed record GameStart(GameSession Session, Rendering.TextDrawer Text, IReadOnlyCollection<Engine.Rendering.Sprite> SceneSprites);
