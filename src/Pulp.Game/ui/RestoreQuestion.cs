using System.Globalization;
using Pulp.Engine.Core;
using Pulp.Engine.Storage;
using Pulp.Engine.Ui;
using Pulp.Game.Core;

namespace Pulp.Game.Ui;

/// <summary>
/// "Go back to the progress saved on &lt;date&gt;?" before the newest backup is put back. YES restores it (what it
/// replaces is backed up first, so a restore can be undone too); NO and Back close.
/// </summary>
public sealed class RestoreQuestion : Component
{
    public const string Restored = "Progress restored \u2014 a backup\nof what it replaced is kept";

    [SceneField] public UiText? question;
    [SceneField] public Toast? toast;

    protected override void OnEnable()
    {
        var backup = Runtime.Services.Get<SavedProgressStore>()?.NewestBackup();
        var when = backup != null ? IntStore.BackupTime(backup) : null;
        if (question != null)
            question.Text = "Go back to the progress saved on\n" + (when?.ToString("d MMMM yyyy, HH:mm", CultureInfo.InvariantCulture) ?? "?") + "?";
    }

    /// <summary>Settings' restore button: asks.</summary>
    public void Open() => GameObject.SetActive(true);

    public void Yes()
    {
        GameObject.SetActive(false);
        if (this.Progress().RestoreNewestBackup()) toast?.Show(Restored);
    }

    public void No() => GameObject.SetActive(false);
}
