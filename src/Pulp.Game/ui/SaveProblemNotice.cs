using Pulp.Engine.Core;
using Pulp.Engine.Ui;
using Pulp.Game.Core;

namespace Pulp.Game.Ui;

/// <summary>
/// A quiet line of text that tells the player, for as long as saving fails, that progress isn't being kept and why.
/// The game plays on either way; the text hides again as soon as a save gets through.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    public const string Prefix = "Progress can't be saved: ";

    private string? _shown;
    private bool _started;

    protected override void Update()
    {
        string? problem = this.Progress().SaveProblem;
        // The text is rebuilt only when the reason changes, not every frame.
        if (_started && ReferenceEquals(problem, _shown)) return;
        _started = true;
        _shown = problem;
        var text = GetComponent<UiText>();
        if (text == null) return;
        text.Enabled = problem != null;
        if (problem != null) text.Text = Prefix + problem;
    }
}
