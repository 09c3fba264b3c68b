using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Physics;
using Pulp.Engine.Ui;
using Pulp.Game.Ads;
using Pulp.Game.Core;
using Pulp.Game.Play;

namespace Pulp.Game.Bot;

/// <summary>
/// Attract mode: plays the game through the same input a player uses. It throws when the knife lines up with an
/// uncut part (predicting the ring's turn during the flight), answers whichever panel is on top (next level; after a
/// failed attempt the rewarded advert, closed once the reward is earned, or else no thanks; any other panel's way
/// out), and starts play from the menu.
/// </summary>
[InputDriver]
public sealed class AutoPlayer : Component
{
    /// <summary>Seconds a panel stays on screen before the player "reads" it and presses a button.</summary>
    [SceneField] public float ReadTime = 0.6f;
    /// <summary>Seconds to wait on the fail panel for a rewarded advert to load before declining.</summary>
    [SceneField] public float AdvertWait = 4f;
    /// <summary>Every this many throws one goes into a gap on purpose (0: never).</summary>
    [SceneField] public int MissEvery = 15;
    /// <summary>Throw anyway after this long without a predicted hit.</summary>
    [SceneField] public float Patience = 2.5f;
    /// <summary>The one device it plays with: taps and clicks, or only keys, or only a pad.</summary>
    [SceneField] public PlayWith playWith = PlayWith.Pointer;

    private PlayerHands? _hands;
    private PlayerHands Hands => _hands ??= new PlayerHands(playWith);

    private const float KnifeTipOffset = 0.65f;
    /// <summary>From the fruit's centre to beyond the outer edge of its ring of parts.</summary>
    private const float FruitReach = 1.5f;
    private const float HitHalfWidth = 0.3f;
    /// <summary>Clear of every part by this much (the blade's half width and a part's radius): a sure miss.</summary>
    private const float GapHalfWidth = 0.7f;

    private double _panelSeen = -1;
    private GameObject? _panel;
    private bool _askedForAdvert;
    private double _lastAction;
    private double _waitingSince = -1;

    public int Throws { get; private set; }

    protected override void Update()
    {
        double now = Scene.Clock.Time;
        if (now - _lastAction < 0.2f) return;

        if (PlayView.AdvertShowing(Scene))
        {
            // Watch to the end (the reward needs it), then close.
            var overlay = Scene.FindObjectOfType<HouseAdvertOverlay>();
            if (overlay == null || overlay.CountdownLeft <= 0f) Press(Scene.Find(HouseAdvertOverlay.CloseButtonName));
            return;
        }

        var gm = Scene.FindObjectOfType<GameManager>();
        if (gm == null) return;
        // Only the panel on top takes presses, so that is the one to answer, whichever it is.
        var panel = PlayView.TopPanel(Scene);
        if (panel != null)
        {
            if (panel != _panel)
            {
                _panel = panel;
                _panelSeen = now;
                // Scripted runs are repeatable, so this frame number lets a later run take a picture of the panel.
                Pulp.Engine.Diagnostics.Log.Info($"autoplay: {panel.Name} on screen at frame {Runtime.FrameNumber}");
            }
            if (now - _panelSeen < ReadTime) return;
            if (panel == gm.failPanel && !_askedForAdvert)
            {
                // Continuing keeps the level's progress: wait a while for the next rewarded advert to load.
                if (!this.Adverts().IsRewardedReady && now - _panelSeen < AdvertWait) return;
                if (this.Adverts().IsRewardedReady)
                {
                    if (Press(PlayView.FindUnder(panel, "WatchVideoButton")))
                    {
                        _askedForAdvert = true;
                        _panelSeen = now;
                    }
                    return;
                }
            }
            // Read again before the next press; a press that changed nothing is followed by the way out.
            if (Press(PlayView.WayOut(panel))) _panelSeen = now;
            return;
        }
        _panel = null;
        _askedForAdvert = false;

        var knife = PlayView.WaitingKnife(Scene);
        if (knife == null || knife.throwLocked) { _waitingSince = -1; return; }
        if (knife.gameStarted == 0)
        {
            if (_waitingSince < 0) _waitingSince = now;
            if (now - _waitingSince > ReadTime) Tap();
            return;
        }
        if (_waitingSince < 0) _waitingSince = now;
        // A knife still on its way up may cut the part this one would aim at: wait until it has passed the fruit.
        if (KnifeBelowFruit(gm.currentFruit)) return;
        // Now and then it throws into a gap on purpose, as people do, so the attract mode also shows a failed attempt
        // and the continue after it.
        bool missOnPurpose = MissEvery > 0 && (Throws + 1) % MissEvery == 0;
        bool go = (missOnPurpose
            ? !WouldHit(knife, gm.currentFruit, GapHalfWidth)
            : WouldHit(knife, gm.currentFruit, HitHalfWidth)) || now - _waitingSince > Patience;
        if (go && Tap()) Throws++;
    }

    private readonly List<KnifeScript> _knives = new(4);

    private bool KnifeBelowFruit(GameObject? fruit)
    {
        if (fruit == null || fruit.IsDestroyed) return false;
        float top = fruit.Transform.Position.Y + FruitReach;
        Scene.FindObjectsOfType(_knives);
        for (int i = 0; i < _knives.Count; i++)
            if (_knives[i].thrown && _knives[i].Transform.Position.Y - KnifeTipOffset < top) return true;
        return false;
    }

    /// <summary>Whether a knife thrown now would meet an uncut part, the ring turning meanwhile.</summary>
    internal static bool WouldHit(KnifeScript knife, GameObject? fruit, float halfWidth = HitHalfWidth)
    {
        if (fruit == null || fruit.IsDestroyed) return false;
        var centre3 = fruit.Transform.Position;
        var centre = new Vector2(centre3.X, centre3.Y);
        float omega = (fruit.GetComponent<Rigidbody2D>()?.AngularVelocity ?? 0f) * MathF.PI / 180f;
        // The throw's force acts for one physics step, so the knife leaves at force × step / mass and keeps that speed.
        float mass = knife.GetComponent<Rigidbody2D>()?.Mass ?? 1f;
        float speed = KnifeScript.ThrowForce.Y * GameRuntime.FixedStep / mass;
        float x = knife.Transform.Position.X;
        float y0 = knife.Transform.Position.Y + KnifeTipOffset;
        for (int i = 0; i < fruit.ChildCount; i++)
        {
            var part = fruit.GetChild(i);
            var col = part.GetComponent<Collider2D>();
            if (col == null || !col.Enabled) continue;
            var p3 = part.Transform.Position;
            var rel = new Vector2(p3.X, p3.Y) - centre;
            // Time for the tip to reach the part's height, one physics step late as the force acts then.
            float t = (p3.Y - y0) / speed + 0.04f;
            if (t < 0) continue;
            var (s, c) = MathF.SinCos(omega * t);
            var future = centre + new Vector2(rel.X * c - rel.Y * s, rel.X * s + rel.Y * c);
            if (MathF.Abs(future.X - x) < halfWidth) return true;
        }
        return false;
    }

    /// <summary>A tap that starts play or throws; false when the press went to putting the menu's focus away first.</summary>
    private bool Tap()
    {
        bool tapped = Hands.Tap(Scene, Runtime.Input);
        _lastAction = Scene.Clock.Time;
        if (tapped) _waitingSince = -1;
        return tapped;
    }

    /// <summary>One step towards pressing <paramref name="target"/> (a click, or a focus move); true when it pressed.</summary>
    private bool Press(GameObject? target)
    {
        if (target?.GetComponent<UiRect>() == null) return false;
        bool pressed = Hands.Press(Scene, Runtime.Input, target);
        _lastAction = Scene.Clock.Time;
        return pressed;
    }
}
