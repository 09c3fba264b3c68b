namespace Pulp.Game.Play;

/// <summary>Where the game is, as <see cref="GameFlow"/> sees it; what is on top wins (an advert over a panel is Advert).</summary>
public enum FlowState
{
    Menu,
    Playing,
    LevelComplete,
    Failed,
    ConfirmExit,
    KnifeMenu,
    Shop,
    Advert,
    /// <summary>The settings panel (with its controls list and restore question).</summary>
    Settings,
    /// <summary>"Erase all progress?" over whatever screen Delete was pressed on.</summary>
    ConfirmErase,
}
