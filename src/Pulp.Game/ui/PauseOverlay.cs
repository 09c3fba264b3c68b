using Pulp.Engine.Core;

namespace Pulp.Game.Ui;

/// <summary>
/// While the window has no focus the host pauses the game; this shows why: a dimmed screen saying
/// "Paused — click to resume". The shade takes the click that brings the focus back, so it throws no knife.
/// </summary>
public sealed class PauseOverlay : Component
{
    public const string Caption = "Paused \u2014 click to resume";

    [SceneField] public GameObject? shade;

    public bool Showing => shade != null && shade.ActiveSelf;

    protected override void Start() => shade?.SetActive(!Runtime.HasFocus);

    protected override void Update()
    {
        bool paused = !Runtime.HasFocus;
        if (shade != null && shade.ActiveSelf != paused) shade.SetActive(paused);
    }
}
