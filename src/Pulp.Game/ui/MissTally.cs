using Pulp.Engine.Core;
using Pulp.Game.Play;

namespace Pulp.Game.Ui;

/// <summary>Counts the misses (attempt-failed panels) since play last started on a level, for the level's stars.</summary>
public sealed class MissTally : Component
{
    [SceneField] public GameManager? game;
    [SceneField] public GameFlow? flow;
    private bool _failShown;
    private bool _playing;

    public int Misses { get; private set; }

    protected override void Update()
    {
        bool playing = flow != null && flow.PlayStarted;
        if (playing && !_playing) Misses = 0;
        _playing = playing;
        bool failShown = game?.failPanel != null && game.failPanel.ActiveSelf;
        if (failShown && !_failShown) Misses++;
        _failShown = failShown;
    }
}
