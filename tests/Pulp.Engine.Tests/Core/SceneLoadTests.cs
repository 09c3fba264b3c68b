/*
 * Runs scene changes through TestScene and checks what survives them. FirstScene supplies a kept
 * object with a child plus a local object, and SecondScene supplies one fresh object to arrive at.
 * Each test steps frames, swaps the scene from outside a frame or from inside an update, then
 * steps again to compare objects, lifecycle counts and timers on both sides. The timing checks
 * count frames of 1/60 s, so their step numbers lie just before and just after a due time.
 */
using Pulp.Engine.Core;

namespace Pulp.Engine.Tests.Core;

public class SceneLoadTests
{
    /// <summary>
    /// Only Keeper gets the flag. KeeperChild has none of its own and moves because its parent
    /// does, while Local is there to be destroyed.
    /// </summary>
    private static void FirstScene(Scene s)
    {
        var keeper = s.CreateObject("Keeper");
        keeper.KeepAcrossLoads = true;
        keeper.AddComponent<Recorder>();
        keeper.AddComponent<Counter>();
        s.CreateObject("KeeperChild", keeper).AddComponent<Counter>();
        var local = s.CreateObject("Local");
        local.AddComponent<Recorder>();
        local.AddComponent<Counter>();
    }

    private static void SecondScene(Scene s) => s.CreateObject("Fresh").AddComponent<Recorder>();

    [Fact]
    public void Kept_objects_move_into_the_next_scene_and_the_rest_are_destroyed()
    {
        using var t = new TestScene(FirstScene);
        t.Step(1);
        var keeper = t.Get("Keeper");
        var child = t.Get("KeeperChild");
        var local = t.Get("Local");
        var oldScene = t.Scene;

        // References to the old objects and the old scene are taken before this call, because
        // afterwards Get searches the new scene.
        t.Load(SecondScene);

        Assert.NotSame(oldScene, t.Scene);
        Assert.True(local.IsDestroyed);
        Assert.Equal(1, t.Calls.Count("Local.OnDestroy"));
        Assert.False(keeper.IsDestroyed);
        Assert.Same(t.Scene, keeper.Scene);
        Assert.Same(t.Scene, child.Scene);
        Assert.Same(keeper, t.Scene.Find("Keeper"));
        Assert.Same(child, t.Scene.Find("KeeperChild"));
        Assert.Null(t.Scene.Find("Local"));
        Assert.NotNull(t.Scene.Find("Fresh"));
        // Moving is not a disable and enable cycle, so a kept component sees no OnDisable.
        Assert.Equal(0, t.Calls.Count("Keeper.OnDisable"));

        t.Step(2);
        var r = keeper.GetComponent<Recorder>()!;
        // Three updates are one before the load and two after it, while Awake and Start stay at
        // one because the component is not set up again.
        Assert.Equal((1, 1, 3), (r.Awakes, r.Starts, r.Updates));
        Assert.Equal(2, t.Get<Recorder>("Fresh").Updates);
    }

    [Fact]
    public void Kept_objects_keep_their_pending_calls_with_the_time_left()
    {
        using var t = new TestScene(FirstScene);
        var keeper = t.Get<Counter>("Keeper");
        var child = t.Get<Counter>("KeeperChild");
        var local = t.Get<Counter>("Local");
        keeper.Invoke(keeper.Tick, 1f);
        child.InvokeRepeating(child.Tick, 0.75f, 0.5f);
        local.Invoke(local.Tick, 0.6f);
        // Half a second uses up part of each delay: keeper has 0.5 s left, child has 0.25 s and
        // then repeats every 0.5 s, and local has 0.1 s but dies with its scene.
        t.StepSeconds(0.5f);

        t.Load(SecondScene);
        // Keeper's single call and child's repeating call move over; local's call is dropped.
        Assert.Equal(2, t.Scene.Scheduler.PendingCount);

        t.Step(14); // 0.233 s into the new scene
        Assert.Equal((0, 0), (keeper.Count, child.Count));
        t.Step(2);
        Assert.Equal(1, child.Count);
        t.Step(12);
        Assert.Equal(0, keeper.Count);
        t.Step(4); // 0.533 s
        Assert.Equal(1, keeper.Count);
        t.StepSeconds(1f);
        Assert.Equal(0, local.Count);
        // Child fires 0.25, 0.75 and 1.25 s into the new scene, which has now run about 1.53 s;
        // the next call would come at 1.75 s.
        Assert.Equal(3, child.Count);
    }

    [Fact]
    public void Reloading_builds_the_scene_again()
    {
        using var t = new TestScene(SecondScene);
        var fresh = t.Get("Fresh");
        t.Step(1);
        t.Runtime.ReloadScene();

        Assert.True(fresh.IsDestroyed);
        var again = t.Get("Fresh");
        Assert.NotSame(fresh, again);
        Assert.Single(t.Scene.Objects);
        Assert.Equal(1, again.GetComponent<Recorder>()!.Awakes);
        // No step has run since the reload, so the rebuilt scene's clock still reads zero.
        Assert.Equal(0f, t.Scene.Clock.Time);
    }

    [Fact]
    public void A_kept_object_comes_first_in_the_next_scene_for_find_by_type()
    {
        using var t = new TestScene(s =>
        {
            // Filler puts Music second in its first scene, so coming first later is not just a
            // position carried over.
            s.CreateObject("Filler");
            var music = s.CreateObject("Music");
            music.KeepAcrossLoads = true;
            music.AddComponent<Marker>();
        });
        t.Load(s =>
        {
            s.CreateObject("Local").AddComponent<Marker>();
            s.CreateObject("Other").AddComponent<Marker>();
        });
        Assert.Equal("Music", t.Scene.FindObjectOfType<Marker>()!.GameObject.Name);
    }

    [Fact]
    public void A_kept_object_still_goes_at_the_end_of_its_delayed_destroy()
    {
        using var t = new TestScene(FirstScene);
        var keeper = t.Get("Keeper");
        t.Scene.Destroy(keeper, 1f);
        t.StepSeconds(0.5f);

        t.Load(SecondScene);
        // 0.5 s of the delay is left: 28 frames make 0.467 s, and the 4 after them make 0.533 s.
        t.Step(28);
        Assert.False(keeper.IsDestroyed);
        t.Step(4);
        Assert.True(keeper.IsDestroyed);
        Assert.Null(t.Scene.Find("Keeper"));
    }

    [Fact]
    public void A_scene_loaded_from_an_update_takes_over_from_the_next_frame()
    {
        using var t = new TestScene(s =>
        {
            var keeper = s.CreateObject("Keeper");
            keeper.KeepAcrossLoads = true;
            keeper.AddComponent<Recorder>();
            s.CreateObject("Menu").AddComponent<SceneSwitcher>().Next = new LambdaScene("second", SecondScene);
            s.CreateObject("After").AddComponent<Recorder>(); // would update after the switch in that frame
        });
        var keeper = t.Get<Recorder>("Keeper");
        var after = t.Get<Recorder>("After");
        t.Step(1);

        t.Get<SceneSwitcher>("Menu").Go = true;
        t.Step(1);

        Assert.Equal("second", t.Scene.Name);
        // After updated only in the first frame. Menu switched before its turn came in the second,
        // so it was destroyed without another update.
        Assert.Equal((1, 1), (after.Updates, after.Destroys));
        Assert.Equal(2, keeper.Updates);
        var fresh = t.Get<Recorder>("Fresh");
        // The new scene is built by the end of the switching frame, so Fresh is awake and enabled,
        // but Start waits for its first own frame.
        Assert.Equal((1, 1, 0), (fresh.Awakes, fresh.Enables, fresh.Starts));

        t.Step(1);
        Assert.Equal((1, 1), (fresh.Starts, fresh.Updates));
        Assert.Equal(3, keeper.Updates);
        Assert.Equal(TestScene.FrameTime, t.Scene.Clock.Time, 1e-6f);
    }
}
