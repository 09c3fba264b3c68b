using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;

namespace Pulp.Game.Ui;

/// <summary>
/// The level-complete stars say how cleanly the level went: three with no miss, two after one miss, one after more.
/// Stars not earned show as dim outlines of themselves.
/// </summary>
public sealed class LevelStars : Component
{
    [SceneField] public List<UiImage> Stars = new();
    [SceneField] public UiText? Caption;
    [SceneField] public MissTally? Tally;

    public static readonly Color Unearned = new(0.23f, 0.16f, 0.29f, 0.22f);

    private int _shown = -1;

    public int Earned { get; private set; }

    public static int StarsFor(int misses) => misses <= 0 ? 3 : misses == 1 ? 2 : 1;

    public static string CaptionFor(int misses) => misses <= 0 ? "No misses - 3 stars!" : misses == 1 ? "1 miss - 2 stars"
        : misses.ToString(System.Globalization.CultureInfo.InvariantCulture) + " misses - 1 star";

    protected override void OnEnable() => _shown = -1;

    protected override void Update()
    {
        int misses = Tally?.Misses ?? 0;
        Earned = StarsFor(misses);
        if (misses == _shown) return;
        _shown = misses;
        for (int i = 0; i < Stars.Count; i++) Stars[i].Color = i < Earned ? Color.White : Unearned;
        if (Caption != null) Caption.Text = CaptionFor(misses);
    }
}
