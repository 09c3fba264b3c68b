using System.Globalization;
using Pulp.Engine.Animation;
using Pulp.Engine.Core;
using Pulp.Engine.Physics;
using Pulp.Engine.Ui;
using Pulp.Game.Core;

namespace Pulp.Game.Mixer;

/// <summary>
/// The coin counter: shows the balance (its label) and collects coins entering its trigger. The k-th coin
/// since the last completed level adds k to the balance.
/// </summary>
public sealed class CoinScript : Component
{
    public const string CoinCollectTrigger = "CoinCollect";
    public const float EffectLife = 1f;

    [SceneField] public GameObject? coinEffect;

    private int _shown = int.MinValue;
    [SceneField] public UiText? label;

    protected override void Start() => RefreshCoinText();

    protected override void Update() => RefreshCoinText();

    public void RefreshCoinText()
    {
        int balance = this.Progress().ReadInt(SavedProgressStore.CoinBalance, 0);
        if (label == null) return;
        // Same number, same text: skip building a new string every frame.
        if (balance == _shown && label.Text.Length > 0) return;
        _shown = balance;
        label.Text = balance.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        var coin = other.GameObject;
        if (coin.Tag != Tags.CoinPickup) return;
        if (coinEffect != null)
        {
            var fx = Scene.Instantiate(coinEffect, Transform.Position, 0f);
            fx.SetActive(true);
            Scene.Destroy(fx, EffectLife);
        }
        GetComponent<Animator>()?.SetTrigger(CoinCollectTrigger);
        Scene.Destroy(coin);
        var store = this.Progress();
        store.WriteInt(SavedProgressStore.LevelCoins, CoinMath.Add(store.ReadInt(SavedProgressStore.LevelCoins, 0), 1));
        int balance = store.ReadInt(SavedProgressStore.CoinBalance, 0);
        store.WriteInt(SavedProgressStore.CoinBalance, CoinMath.Add(balance, store.ReadInt(SavedProgressStore.LevelCoins, 0)));
    }
}
