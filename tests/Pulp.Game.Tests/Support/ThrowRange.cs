using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Physics;
using Pulp.Game.Core;
using Pulp.Game.Motion;
using Pulp.Game.Play;
using Pulp.Game.Scenes;

namespace Pulp.Game.Tests.Support;

/// <summary>
/// The main scene readied for throws whose timing matters: play under way with no fruit in the knife's path, the
/// scene's own miss zone switched off, the waiting knife held still at the centre. A test then puts a miss zone at the
/// height the knife reaches at the moment it wants.
/// </summary>
public static class ThrowRange
{
    /// <summary>From the knife's origin to the top of its blade collider (offset 0.05 plus half of 1.25).</summary>
    public const float BladeTop = 0.675f;

    public const float ZoneThickness = 0.1f;

    private static readonly Lazy<(float T1, float Y1, float Speed)> Flight = new(MeasureFlight);
    private static readonly Lazy<float> Lag = new(MeasureLag);

    public static void Prepare(GameFixture g)
    {
        g.Step(2);
        g.Knife.gameStarted = 1;
        CameraParameters.Animator(g.Scene)!.SetInteger(CameraParameters.PlayState, 1);
        g.Object("MissZone").SetActive(false);
        HoldStill(g.Knife);
        g.Step();
    }

    /// <summary>Stops the sway so the knife leaves from the rest position.</summary>
    public static void HoldStill(KnifeScript knife)
    {
        knife.GetComponent<TrigonometricMovement>()!.Enabled = false;
        knife.Transform.Position = KnifeScript.RestPosition;
    }

    /// <summary>A wide miss-zone trigger whose lower edge sits at <paramref name="bottom"/>.</summary>
    public static GameObject AddMissZone(GameFixture g, float bottom)
    {
        var zone = g.Scene.CreateObject("TestMissZone");
        zone.Tag = Tags.MissZone;
        zone.Layer = Layers.Miss;
        zone.Transform.Position = new Vector3(0f, bottom + ZoneThickness / 2f, 0f);
        var box = zone.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(5.6f, ZoneThickness);
        return zone;
    }

    /// <summary>A miss zone the blade of a knife thrown from rest reaches <paramref name="secondsAfterThrow"/> after the throw frame.</summary>
    public static GameObject AddMissZoneAt(GameFixture g, float secondsAfterThrow) =>
        AddMissZone(g, HeightAt(secondsAfterThrow - Lag.Value) + BladeTop);

    /// <summary>Height of a thrown knife's origin, from a flight measured once with nothing in its way.</summary>
    public static float HeightAt(float secondsAfterThrow)
    {
        var (t1, y1, speed) = Flight.Value;
        return y1 + speed * (secondsAfterThrow - t1);
    }

    /// <summary>Metres per second of game time of a thrown knife.</summary>
    public static float Speed => Flight.Value.Speed;

    private static (float, float, float) MeasureFlight()
    {
        using var g = new GameFixture(seed: 1);
        Prepare(g);
        var knife = g.Knife;
        float thrownAt = g.PressKeyOnce();
        float t1 = 0, y1 = 0;
        while (g.Time - thrownAt < 0.1f) { g.Step(); t1 = g.Time - thrownAt; y1 = knife.Transform.Position.Y; }
        float t2 = t1, y2 = y1;
        while (g.Time - thrownAt < 0.4f) { g.Step(); t2 = g.Time - thrownAt; y2 = knife.Transform.Position.Y; }
        return (t1, y1, (y2 - y1) / (t2 - t1));
    }

    /// <summary>
    /// How much later than the blade's geometric arrival a miss is reported: a contact made in one physics step only
    /// reports in a following one.
    /// </summary>
    private static float MeasureLag()
    {
        const float aim = 0.3f;
        using var g = new GameFixture(seed: 1);
        Prepare(g);
        AddMissZone(g, HeightAt(aim) + BladeTop);
        g.Step();
        var knife = g.Knife;
        float thrownAt = g.PressKeyOnce();
        while (!knife.throwLocked && g.Time - thrownAt < 1f) g.Step();
        return g.Time - thrownAt - aim;
    }
}
