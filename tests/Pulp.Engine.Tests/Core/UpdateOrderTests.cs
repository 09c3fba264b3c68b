/*
 * Builds small scenes of OrderedUpdater components and compares the lines they write to the call
 * log with the expected sequence. Make passes the order through the static
 * OrderedUpdater.NextOrder, and the shared collection keeps tests in it from running at the same
 * time and changing that value for each other.
 */
using Pulp.Engine.Core;

namespace Pulp.Engine.Tests.Core;

/// <summary>Updates run in declared order, then creation order; a newcomer joins at the next frame, in its place.</summary>
[Collection("UpdateOrder")]
public class UpdateOrderTests
{
    /// <summary>
    /// The order must be set before AddComponent, because the component copies it while being
    /// constructed. It goes back to 0 so later components get the default.
    /// </summary>
    private static OrderedUpdater Make(Scene s, string label, int order)
    {
        OrderedUpdater.NextOrder = order;
        var u = s.CreateObject(label).AddComponent<OrderedUpdater>();
        OrderedUpdater.NextOrder = 0;
        u.Label = label;
        return u;
    }

    [Fact]
    public void Lower_orders_update_first_and_equal_orders_keep_creation_order()
    {
        using var t = new TestScene(s =>
        {
            Make(s, "late", 10);
            Make(s, "a", 0);
            Make(s, "early", -5);
            Make(s, "b", 0);
        });
        t.Step();
        t.Calls.Clear();
        t.Step();
        Assert.Equal(new[] { "early", "a", "b", "late" }, t.Calls.Lines);
    }

    [Fact]
    public void A_component_made_during_updates_first_updates_next_frame_in_its_order()
    {
        using var t = new TestScene(s =>
        {
            Make(s, "first", 0).SpawnOnFirstUpdate = "newcomer";
            Make(s, "second", 0);
        });
        t.Step();
        // The newcomer has order -100 and sorts ahead of the object being updated, so inserting it
        // at once could shift the pass and run "first" again.
        Assert.Equal(new[] { "first", "second" }, t.Calls.Lines); // no newcomer yet, nobody twice
        t.Calls.Clear();
        t.Step();
        Assert.Equal(new[] { "newcomer", "first", "second" }, t.Calls.Lines);
    }

    [Fact]
    public void A_removed_component_stops_updating_and_the_rest_keep_their_order()
    {
        OrderedUpdater? gone = null;
        using var t = new TestScene(s =>
        {
            Make(s, "a", 0);
            gone = Make(s, "b", 0);
            Make(s, "c", 0);
        });
        t.Step();
        // The object is destroyed between frames, and one more frame runs before the log is
        // cleared and measured.
        t.Scene.Destroy(gone!.GameObject);
        t.Step();
        t.Calls.Clear();
        t.Step();
        Assert.Equal(new[] { "a", "c" }, t.Calls.Lines);
    }
}
