using Pulp.Engine.Core;
using Pulp.Engine.Ui;
using Pulp.Game.Ads;
using Pulp.Game.Core;

namespace Pulp.Game.Play;

/// <summary>
/// State of the level being played: score, level label, the progress bar and the value it eases toward, the panels
/// that end a level or an attempt, and the fruit on screen. Writes the first-run defaults and keeps the banner fresh.
/// </summary>
public sealed class GameManager : Component
{
    public const string LevelPrefix = "LEVEL ";
    public const float BannerInterval = 16f;

    public int score;
    [SceneField] public UiText? scoreText;
    [SceneField] public UiText? levelText;
    [SceneField] public UiSlider? progressBar;
    [SceneField] public GameObject? fruitSet;
    [SceneField] public GameObject? levelCompletePanel;
    [SceneField] public GameObject? failPanel;
    [SceneField] public GameObject? backKeyPanel;
    [SceneField] public UiButton? panelButton;
    [SceneField] public GameObject? buttonPanel;
    [SceneField] public GameFlow? flow;
    public float progressTarget;
    public GameObject? currentFruit;

    protected override void Awake()
    {
        var store = this.Progress();
        if (store.ReadInt(SavedProgressStore.FirstRunDone, 0) == 0)
        {
            store.WriteInt(SavedProgressStore.CurrentLevel, 1);
            store.WriteInt(SavedProgressStore.FirstRunDone, 1);
        }
        WriteLevelLabel();
        InvokeRepeating(ShowBannerAds, 0f, BannerInterval);
    }

    protected override void Start()
    {
        panelButton?.AddListener(ShowButtonPanel);
    }

    protected override void Update()
    {
        if (progressBar != null)
        {
            float v = progressBar.Value;
            float k = Math.Clamp(Scene.Clock.SmoothDeltaTime * 10f, 0f, 1f);
            progressBar.Value = v + (progressTarget - v) * k;
        }
    }

    /// <summary>Completes the level when the bar already shows full, else moves the target one step.</summary>
    public void AdvanceProgress()
    {
        if (progressBar != null && !(progressBar.Value < 1f))
        {
            // A cut from a knife thrown before a miss's panel opened does not complete the level over that panel.
            if (failPanel == null || !failPanel.ActiveSelf) flow?.CompleteLevel();
            return;
        }
        int level = this.Progress().Level;
        progressTarget += StepFor(level);
    }

    /// <summary>
    /// The bar step per cut for a level. Levels of 0 or below (never read from the store, which starts at 1) use the
    /// level-1 step rather than dividing by zero or a negative number.
    /// </summary>
    public static float StepFor(int level)
    {
        if (level <= 0) level = 1;
        if (level <= 9) return 0.1f / level;
        if (level <= 30) return 0.01f;
        if (level <= 600) return 1f / 120f;
        if (level <= 1200) return 1f / 180f;
        if (level <= 1400) return 0.005f;
        if (level <= 1501) return 1f / 220f;
        return 0f;
    }

    public void RefreshScoreText()
    {
        if (scoreText != null) scoreText.Text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void ResetLevelProgress()
    {
        progressTarget = 0f;
        WriteLevelLabel();
    }

    public void ShowBannerAds()
    {
        var ads = this.Adverts();
        ads.DestroyBanner();
        ads.ShowBanner(BannerPosition.Bottom, BannerSize.Standard);
    }

    /// <summary>The back key during play: the dialog that asks whether to leave the level.</summary>
    public void ShowBackKeyPanel() => backKeyPanel?.SetActive(true);

    public void ShowButtonPanel()
    {
        if (flow != null) flow.OpenShop();
        else buttonPanel?.SetActive(true);
    }

    private void WriteLevelLabel()
    {
        int level = this.Progress().Level;
        if (levelText != null) levelText.Text = LevelPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
