/*
 * Checks a component that gives a hinge motor a random speed, picks a new one after a random
 * pause, and ties child joints to its own body. Spinner builds the scene and runs one frame, after
 * which the first speed is set and the next change is waiting in the scheduler. Tests that need a
 * certain draw get a seed from SeedDrawing, which repeats the component's first draw on a fresh
 * generator. This works only while the speed is the first thing drawn from the fixture's seed.
 */
using Pulp.Engine.Core;
using Pulp.Engine.Physics;
using Pulp.Engine.Randomness;
using Pulp.Game.Motion;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Motion;

public class RandomRotationTests
{
    private sealed class Spinner : IDisposable
    {
        public readonly GameFixture G;
        public RandomRotation Rotation = null!;
        public GameObject Root = null!;

        public Spinner(int seed, float[] speeds, Action<Scene, GameObject>? addChildren = null)
        {
            G = new GameFixture(seed: seed, loadScene: false);
            G.Load(scene =>
            {
                Root = scene.CreateObject("Spinner");
                Root.AddComponent<Rigidbody2D>().GravityScale = 0f;
                var hinge = Root.AddComponent<HingeJoint2D>();
                hinge.UseMotor = true;
                // The motor begins at 7, a speed no test expects, so a motor left untouched cannot
                // pass for a drawn one.
                hinge.Motor = new JointMotor2D(7f, 1000f);
                Rotation = Root.AddComponent<RandomRotation>();
                Rotation.RotSpeed = speeds;
                // Children are added within the same load, before the first frame, so they are in
                // place when the component looks for joints.
                addChildren?.Invoke(scene, Root);
            });
            G.Step();
        }

        public float MotorSpeed => Root.GetComponent<HingeJoint2D>()!.Motor.MotorSpeed;

        /// <summary>
        /// Null means that no change is waiting for this component, which is how the destroy test
        /// sees that it was dropped.
        /// </summary>
        public float? NextChangeIn => G.Scene.Scheduler.TimeUntil(Rotation, Rotation.ChangeRotation);

        public void Dispose() => G.Dispose();
    }

    /// <summary>A seed whose first speed draw is <paramref name="speed"/>: the spinner is the only thing drawing.</summary>
    private static int SeedDrawing(int speed)
    {
        // The bounds must match the component's own call, including their reversed order, or the
        // seed found here would give it another speed.
        for (int seed = 0; seed < 1_000_000; seed++)
            if (new GameRandom(seed).Range(300, -300) == speed) return seed;
        throw new InvalidOperationException($"no seed draws {speed}");
    }

    /// <summary>
    /// Draws from -100 to 100, both ends included, count as slow; 101 and -101 are kept. One listed
    /// speed makes the replacement certain whatever the second draw is.
    /// </summary>
    [Theory]
    [InlineData(100, 42f)]
    [InlineData(-100, 42f)]
    [InlineData(0, 42f)]
    [InlineData(101, 101f)]
    [InlineData(-101, -101f)]
    [InlineData(300, 300f)]
    [InlineData(-299, -299f)]
    public void SlowDrawsAreReplacedByAListedSpeed(int drawn, float expected)
    {
        using var s = new Spinner(SeedDrawing(drawn), new[] { 42f });
        Assert.Equal(expected, s.MotorSpeed);
        Assert.Equal(expected, s.Rotation.motor.MotorSpeed);
    }

    /// <summary>
    /// With an empty list there is nothing to pick from, so the slow draw of 50 has to stand.
    /// </summary>
    [Fact]
    public void SlowDrawIsKeptWhenNoSpeedsAreListed()
    {
        using var s = new Spinner(SeedDrawing(50), Array.Empty<float>());
        Assert.Equal(50f, s.MotorSpeed);
    }

    [Fact]
    public void ReplacementComesFromTheList()
    {
        var listed = new[] { -70f, 55f, 85f, -45f };
        var seen = new HashSet<float>();
        for (int seed = 0; seen.Count < listed.Length && seed < 20_000; seed++)
        {
            int d = new GameRandom(seed).Range(300, -300);
            // Fast draws bypass the list, so their seeds are skipped before the cost of building a
            // scene. The listed speeds all lie within 100 of zero and cannot be confused with a
            // kept fast draw.
            if (d > 100 || d < -100) continue;
            using var s = new Spinner(seed, listed);
            Assert.Contains(s.MotorSpeed, listed);
            seen.Add(s.MotorSpeed);
        }
        Assert.Equal(listed.Length, seen.Count);
    }

    [Fact]
    public void ChildrensJointsAreFastenedToTheRootBody()
    {
        HingeJoint2D? childJoint = null;
        FixedJoint2D? otherJoint = null;
        HingeJoint2D? grandchildJoint = null;
        using var s = new Spinner(1, new[] { 42f }, (scene, root) =>
        {
            var a = scene.CreateObject("A", root);
            childJoint = a.AddComponent<HingeJoint2D>();
            var b = scene.CreateObject("B", root);
            otherJoint = b.AddComponent<FixedJoint2D>();
            // A child without a joint must not upset the search, and the joint one level further
            // down must stay unconnected.
            scene.CreateObject("Plain", root);
            var deep = scene.CreateObject("Deep", a);
            grandchildJoint = deep.AddComponent<HingeJoint2D>();
        });
        var body = s.Root.GetComponent<Rigidbody2D>();
        Assert.Same(body, childJoint!.ConnectedBody);
        Assert.Same(body, otherJoint!.ConnectedBody);
        Assert.Null(grandchildJoint!.ConnectedBody);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void NextChangeComesTwoToSevenSecondsLater(int seed)
    {
        using var s = new Spinner(seed, new[] { 42f });
        var first = s.NextChangeIn;
        Assert.NotNull(first);
        // The constructor has already run a frame, so up to one frame of the pause may be used up.
        Assert.InRange(first!.Value, RandomRotation.MinPause - GameFixture.Dt, RandomRotation.MaxPause);

        // Going 0.05 s past the due time makes the change happen and schedule its successor. Part
        // of the new pause has then passed, hence the 0.1 s of slack below.
        s.G.StepSeconds(first.Value + 0.05f);
        var second = s.NextChangeIn;
        Assert.NotNull(second);
        Assert.InRange(second!.Value, RandomRotation.MinPause - 0.1f, RandomRotation.MaxPause);
        // One pending entry shows that a change replaces the previous one instead of adding to it.
        Assert.Equal(1, s.G.Scene.Scheduler.PendingCount);
    }

    [Fact]
    public void ChangesAreDroppedWithTheObject()
    {
        using var s = new Spinner(1, new[] { 42f });
        Assert.NotNull(s.NextChangeIn);
        s.G.Scene.Destroy(s.Root);
        Assert.Null(s.NextChangeIn);
        Assert.Equal(0, s.G.Scene.Scheduler.PendingCount);
        // Running on for eight seconds gives a change left behind the time to fire on the
        // destroyed object.
        s.G.StepSeconds(8f);
    }
}
