using System.Numerics;
using Pulp.Engine.Animation;
using Pulp.Engine.Audio;
using Pulp.Engine.Core;
using Pulp.Engine.Particles;
using Pulp.Engine.Physics;
using Pulp.Engine.Rendering;
using Pulp.Game.Core;
using Pulp.Game.Play;

namespace Pulp.Game.Mixer;

/// <summary>
/// The juice mixer. It owns the fruit on screen (spawn, reset) and receives the cut pieces: each counted piece lights
/// the next indicator in its juice colour; when the fruit is used up it mixes, locks throwing for 0.8 s, then brings
/// the next fruit and shows the drink.
/// </summary>
public sealed class MixerScript : Component
{
    public static readonly Vector3 FruitPosition = new(0f, 1.8f, 0f);
    public static readonly Vector3 MixSplashPosition = new(-1.8f, -1.8f, 0f);
    public static readonly Vector3 SplashOnlyPosition = new(-1.8f, -1.6f, 0f);
    public const string PieceInTrigger = "PieceIn";
    public const float SplashLife = 1f;
    public const float PieceLife = 0.02f;
    public const float DrinkDelay = 0.8f;

    public int piecesIn;
    public int piecesNeeded;
    [SceneField] public GameManager? gameManager;
    [SceneField] public GameFlow? flow;
    [SceneField] public GameObject? drink;
    /// <summary>The indicator lights, in the order pieces light them.</summary>
    [SceneField] public List<GameObject> lights = new();
    /// <summary>Drinks finished and shown since the scene loaded; the drink replays its show (and pays) once per drink.</summary>
    public int drinksServed;

    protected override void Start() => HideIndicators();

    /// <summary>True from a drink's last counted piece until its <see cref="FinishDrink"/> has run.</summary>
    public bool Mixing => IsInvoking(FinishDrink);

    private void HideIndicators()
    {
        for (int i = 0; i < lights.Count; i++) lights[i].SetActive(false);
    }

    /// <summary>Replaces the current fruit by a copy of a random template (never the first while there are two or more).</summary>
    public void SpawnNextFruit() => ReplaceFruit();

    private void ReplaceFruit()
    {
        var gm = gameManager;
        if (gm == null) return;
        Scene.Destroy(gm.currentFruit);
        gm.currentFruit = null;
        var set = gm.fruitSet;
        if (set == null || set.ChildCount == 0) return;
        // The set's children are the fruit templates; the pick is over whatever templates it holds.
        int index = Runtime.Random.Range(set.ChildCount - 1, 0);
        var copy = Scene.Instantiate(set.GetChild(index), FruitPosition, 0f);
        gm.currentFruit = copy;
        copy.SetActive(true);
        piecesNeeded = copy.ChildCount;
    }

    /// <summary>
    /// Forgets the current drink and removes the current fruit. A drink still mixing is forgotten too, and the knife it
    /// locked is freed: finishing it later would swap the next level's first fruit and serve a drink there.
    /// </summary>
    public void ResetMixer()
    {
        if (Mixing)
        {
            CancelInvoke(FinishDrink);
            var knife = flow?.knife;
            if (knife != null) knife.throwLocked = false;
        }
        piecesIn = 0;
        var gm = gameManager;
        if (gm != null)
        {
            Scene.Destroy(gm.currentFruit);
            gm.currentFruit = null;
        }
        piecesNeeded = 0;
        HideIndicators();
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        var piece = other.GameObject;
        if (piece.Tag == Tags.MixPiece && !IsLeftover(piece))
        {
            var splash = SplashOf(piece);
            // More counted pieces than indicators cannot come from one fruit; light nothing beyond the last.
            if (piecesIn < lights.Count)
            {
                var indicator = lights[piecesIn];
                indicator.SetActive(true);
                var sr = indicator.GetComponent<SpriteRenderer>();
                var fx = splash?.GetComponent<ParticleEffect>();
                if (sr != null && fx != null) sr.Color = fx.StartColor;
            }
            if (splash != null) ReleaseSplash(splash, MixSplashPosition);
            GetComponent<Animator>()?.SetTrigger(PieceInTrigger);
            Scene.Destroy(piece, PieceLife);
            piecesIn += 1;
            // At or past the bound: a count can never step over the drink and leave the fruit unfinishable.
            if (piecesNeeded > 0 && piecesIn >= piecesNeeded)
            {
                var knife = flow?.knife;
                if (knife != null) knife.throwLocked = true;
                GetComponent<AudioSource>()?.Play();
                piecesIn = 0;
                Invoke(FinishDrink, DrinkDelay);
            }
        }
        else if (piece.Tag == Tags.MixPiece || piece.Tag == Tags.SplashPiece)
        {
            var splash = SplashOf(piece);
            if (splash != null) ReleaseSplash(splash, SplashOnlyPosition);
            Scene.Destroy(piece, PieceLife);
        }
    }

    /// <summary>
    /// A counted piece of a fruit that is no longer on screen (finished, or removed when the level ended): it splashes
    /// like any piece but counts towards nothing, so the next fruit's drink needs all of its own pieces.
    /// </summary>
    private bool IsLeftover(GameObject piece)
    {
        var origin = piece.GetComponent<FruitCutted>()?.fruit;
        if (origin == null) return false;
        var gm = gameManager;
        return gm == null || origin != gm.currentFruit;
    }

    /// <summary>The piece's splash while it still carries it (a released splash has left the piece).</summary>
    private static GameObject? SplashOf(GameObject piece)
    {
        var splash = piece.GetComponent<FruitCutted>()?.splash;
        return splash != null && !splash.IsDestroyed && splash.Parent == piece ? splash : null;
    }

    private void ReleaseSplash(GameObject splash, Vector3 at)
    {
        splash.SetActive(true);
        splash.Transform.Position = at;
        splash.Transform.Rotation = 0f;
        Scene.Destroy(splash, SplashLife);
        splash.Transform.SetParent(null);
    }

    /// <summary>0.8 s after a drink completed: unlock throwing and, while the level is played, start the next drink.</summary>
    public void FinishDrink()
    {
        var knife = flow?.knife;
        if (knife != null) knife.throwLocked = false;
        if (flow == null || !flow.PlayStarted) return;
        ReplaceFruit();
        drinksServed++;
        drink?.SetActive(true);
        HideIndicators();
    }
}
