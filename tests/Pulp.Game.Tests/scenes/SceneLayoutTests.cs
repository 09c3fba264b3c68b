/*
 * Measures the running scene in world metres and compares edges, so a change to art size, sway,
 * shake strength or label placement shows up as a failed bound. The tests work out the worst case
 * by arithmetic or step frame by frame and watch real positions, and the knife test does both.
 * Canvas rectangles, which count pixels downwards from the top, are turned into metres from the
 * picture's centre before they are compared with world positions.
 */
using System.Numerics;
using Pulp.Engine.Physics;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Fx;
using Pulp.Game.Motion;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Scenes;

/// <summary>What the player sees stays whole: edges under a shaking camera, the knife against the blender, cut labels.</summary>
public class SceneLayoutTests
{
    /// <summary>Metres per reference pixel: the camera shows 10 m over the 960-pixel picture.</summary>
    private const float MetresPerPixel = 10f / 960f;

    [Fact]
    public void BackdropCoversTheViewAtTheMissShakesFurthestTravel()
    {
        // The miss must really happen first, because the shake's magnitude is read back from the
        // request it made. A locked knife is the sign that the miss has landed.
        using var g = new GameFixture();
        ThrowRange.Prepare(g);
        ThrowRange.AddMissZoneAt(g, 0.3f);
        g.Step();
        g.PressKeyOnce();
        Assert.True(g.StepUntil(() => g.Knife.throwLocked, 1f));
        var cam = g.Scene.MainCamera!;
        var shake = cam.GetComponent<CameraShake>()!;
        float magnitude = shake.LastRequest.X;
        Assert.True(magnitude > 0f, "a miss shakes the camera");

        // The shake's noise stays within ±1, so the view moves at most this far and rolls at most this much.
        float offset = magnitude * shake.PositionInfluence;
        // The rotation influence is in degrees, while MathF.Cos and MathF.Sin take radians.
        float roll = magnitude * shake.RotationInfluence * MathF.PI / 180f;
        // The half width follows from the half height by the 540 to 960 picture: a half height of
        // 5 m gives 5 × 540 / 960 = 2.8125 m.
        float halfH = cam.OrthographicSize, halfW = halfH * 540f / 960f;
        var bg = g.Object("Background").GetComponent<SpriteRenderer>()!;
        var half = bg.DrawSize / 2f;
        var centre = bg.Transform.Position;
        // Four corners times two roll directions give eight cases; both rolls are needed because a
        // turn that pulls a corner inwards on one axis pushes it outwards on the other.
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sy in new[] { -1f, 1f })
                foreach (float r in new[] { -roll, roll })
                {
                    // A corner of the view, rolled and pushed to the worst side.
                    var c = new Vector2(sx * halfW, sy * halfH);
                    var turned = new Vector2(c.X * MathF.Cos(r) - c.Y * MathF.Sin(r), c.X * MathF.Sin(r) + c.Y * MathF.Cos(r));
                    // The offset takes the corner's own signs, so it pushes outwards on both axes
                    // at once, which is the hardest case for the backdrop to cover.
                    var corner = turned + new Vector2(sx * offset, sy * offset);
                    Assert.InRange(corner.X, centre.X - half.X, centre.X + half.X);
                    Assert.InRange(corner.Y, centre.Y - half.Y, centre.Y + half.Y);
                }
    }

    [Fact]
    public void TheSwayingKnifeStaysClearOfTheBlenderAndDrawsOverIt()
    {
        using var g = new GameFixture();
        g.Step();
        var knife = g.Knife;
        var knifeSprite = knife.GetComponent<SpriteRenderer>()!;
        var sway = knife.GetComponent<TrigonometricMovement>()!;
        var mixer = g.Mixer;
        var mixerSprite = mixer.GetComponent<SpriteRenderer>()!;
        float mixerRight = mixer.Transform.Position.X + mixerSprite.DrawSize.X * mixer.Transform.LocalScale.X / 2f;
        // The furthest left the knife's edge can get: rest position, less the full sway amplitude,
        // less half the sprite's width. The blender's right edge above is its centre plus half its
        // scaled width, so the gap is checked without waiting for the sway to peak.
        float knifeLeft = Pulp.Game.Play.KnifeScript.RestPosition.X - sway.amplitude.X - knifeSprite.DrawSize.X / 2f;
        Assert.True(knifeLeft > mixerRight, $"knife reaches {knifeLeft}, blender ends at {mixerRight}");
        Assert.True(knifeSprite.SortingOrder > mixerSprite.SortingOrder);

        // And it really sways no further than that.
        float least = float.MaxValue;
        // The computed limit only holds if the motion obeys it, so the lowest left edge over 240
        // steps is tested against the same blender edge.
        for (int i = 0; i < 240; i++)
        {
            g.Step();
            least = MathF.Min(least, g.Knife.Transform.Position.X - knifeSprite.DrawSize.X / 2f);
        }
        Assert.True(least > mixerRight);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void CutLabelsOfOneThrowStayBelowTheScoreAndClearOfEachOther(int seed)
    {
        using var g = new GameFixture(seed);
        g.Step(2);
        g.TapKey();
        g.Step(2);
        var fruit = g.Game.currentFruit!;
        // A kinematic body is not moved by gravity or contacts, so the fruit does not drop away
        // from the throw while the labels are being watched.
        fruit.GetComponent<Rigidbody2D>()!.BodyType = BodyType.Kinematic;
        ThrowRange.HoldStill(g.Knife);
        g.Step();
        g.TapKey();

        var score = g.Game.scoreText!.GetComponent<UiRect>()!.CanvasRect;
        // Canvas Y grows downwards from the top and world Y upwards from the centre, 480 pixels
        // down. A score ending at pixel 96 would have its bottom at (480 - 96) × 10 / 960 = 4 m.
        float scoreBottom = (480f - (score.Y + score.Height)) * MetresPerPixel;
        var labels = new List<RiseAndFade>();
        int most = 0;
        for (int i = 0; i < 70; i++)
        {
            g.Step();
            g.Scene.FindObjectsOfType(labels);
            // Labels that are not showing are dropped before counting, so they can neither trip
            // the checks nor raise the count.
            labels.RemoveAll(l => !l.Showing);
            most = Math.Max(most, labels.Count);
            foreach (var l in labels)
            {
                var rect = l.GameObject.GetChild(0).GetComponent<UiRect>()!;
                // The text's top edge, as drawn at the label's scale.
                float top = l.Transform.Position.Y + rect.Size.Y * MetresPerPixel * l.Transform.LocalScale.Y / 2f;
                Assert.True(top <= scoreBottom + 0.02f, $"a label reaches {top} m, the score starts at {scoreBottom} m");
            }
            // Starting b at a + 1 visits a pair once and never compares a label with itself.
            for (int a = 0; a < labels.Count; a++)
                for (int b = a + 1; b < labels.Count; b++)
                {
                    var d = labels[a].Transform.Position - labels[b].Transform.Position;
                    // Two labels clash only when they are close on both axes. Centres 0.5 m apart
                    // across and 0.3 m apart in height fail; 0.5 m across and 0.5 m in height
                    // pass, as one is clear above the other.
                    Assert.False(MathF.Abs(d.X) < 0.9f && MathF.Abs(d.Y) < 0.4f, $"two labels on top of each other at frame {i}: {labels[a].Transform.Position} from {labels[a].StartPosition} and {labels[b].Transform.Position} from {labels[b].StartPosition}");
                }
        }
        // With fewer than two labels at once the pair loop would never run and the test would pass
        // without checking anything, so a throw that shows at least two together is required.
        Assert.True(most >= 2, "the throw cut several parts");
    }
}
