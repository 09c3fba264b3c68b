/*
 * Steps a scene with one shaking camera and watches the offset and roll that CameraShake gives it.
 * ShakyCamera puts both components on a single object; a test starts a shake with ShakeOnce, steps
 * the scene and reads the outcome from the Camera or from the count of active shakes.
 */
using System.Numerics;
using Pulp.Engine.Rendering;

namespace Pulp.Engine.Tests.Rendering;

public class CameraShakeTests
{
    private static TestScene ShakyCamera(int seed = 1) => new(s =>
    {
        var go = s.CreateObject("Camera");
        go.Tag = "MainCamera";
        go.AddComponent<Camera>();
        go.AddComponent<CameraShake>();
    }, seed);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_shake_offsets_the_camera_then_fades_to_nothing(int seed)
    {
        using var t = ShakyCamera(seed);
        var camera = t.Get<Camera>("Camera");
        var shake = t.Get<CameraShake>("Camera");
        t.Step(1);
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);

        shake.ShakeOnce(2f, 30f, 0f, 0.5f);
        Assert.Equal(1, shake.ActiveCount);
        float largest = 0, largestRoll = 0;
        // The first argument of ShakeOnce, here 2, scales the noise; the factor 1.001 leaves room
        // for rounding.
        float limit = 2f * shake.PositionInfluence * 1.001f; // noise stays within ±1
        for (int i = 0; i < 20; i++)
        {
            t.Step(1);
            Assert.InRange(camera.ShakeOffset.X, -limit, limit);
            Assert.InRange(camera.ShakeOffset.Y, -limit, limit);
            largest = MathF.Max(largest, camera.ShakeOffset.Length());
            largestRoll = MathF.Max(largestRoll, MathF.Abs(camera.ShakeRoll));
        }
        // Lower limits are needed too, since a shake that stayed at zero would pass the range
        // checks above.
        Assert.True(largest > 0.05f, $"largest offset {largest}");
        Assert.True(largestRoll > 0.2f, $"largest roll {largestRoll}");

        // Together with the 20 steps above this outlasts the 0.5 s shake, which must then leave
        // exact zeros and drop out of the count.
        t.StepSeconds(0.25f);
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);
        Assert.Equal(0f, camera.ShakeRoll);
        Assert.Equal(0, shake.ActiveCount);
    }

    [Fact]
    public void The_shake_fades_out_over_its_time()
    {
        using var t = ShakyCamera();
        var camera = t.Get<Camera>("Camera");
        t.Get<CameraShake>("Camera").ShakeOnce(2f, 30f, 0f, 0.5f);
        float early = 0, late = 0;
        for (int i = 0; i < 29; i++)
        {
            t.Step(1);
            float size = camera.ShakeOffset.Length();
            // Compares the peak of the first ten steps with that of the last five; single samples
            // would not do, because noise can pass near zero at any moment.
            if (i < 10) early = MathF.Max(early, size);
            else if (i >= 24) late = MathF.Max(late, size);
        }
        Assert.True(late < early * 0.5f, $"early {early}, late {late}");
    }

    [Fact]
    public void A_shake_moves_what_the_camera_shows()
    {
        using var t = ShakyCamera();
        var camera = t.Get<Camera>("Camera");
        var still = camera.WorldToCanvas(Vector2.Zero);
        t.Get<CameraShake>("Camera").ShakeOnce(2f, 30f, 0f, 0.5f);
        t.Step(3);
        Assert.NotEqual(still, camera.WorldToCanvas(Vector2.Zero));
    }

    [Fact]
    public void Paused_time_freezes_the_shake()
    {
        using var t = ShakyCamera();
        var shake = t.Get<CameraShake>("Camera");
        shake.ShakeOnce(1f, 10f, 0f, 0.2f);
        t.Scene.Clock.TimeScale = 0f;
        // At normal speed 120 steps would outlast the 0.2 s shake, so it survives only if it runs
        // on scaled time.
        t.Step(120);
        Assert.Equal(1, shake.ActiveCount);
    }
}
