using Pulp.Engine.Core;
using Pulp.Game.Core;

namespace Pulp.Game.Ui;

/// <summary>
/// "Erase all progress?" asked before anything is erased, by Delete or by Settings' erase button. YES takes the one
/// erase path (a backup first, or a refusal with a log line) and says how to bring it back; NO (and Back) close.
/// </summary>
public sealed class EraseQuestion : Component
{
    public const string Question = "Erase all progress?\nCoins, levels and knives go;\na backup is kept.";
    public const string Erased = "Progress erased \u2014 Settings \u203a\nRestore backup brings it back";

    [SceneField] public Toast? toast;

    public void Yes()
    {
        GameObject.SetActive(false);
        if (this.Progress().EraseAll()) toast?.Show(Erased);
    }

    public void No() => GameObject.SetActive(false);
}
