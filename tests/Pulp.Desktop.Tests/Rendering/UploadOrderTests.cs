using System.Numerics;
using Pulp.Desktop.Rendering;
using Pulp.Engine.Rendering;

namespace Pulp.Desktop.Tests.Rendering;

public class UploadOrderTests
{
    private static readonly Sprite A = Make("a"), B = Make("b"), C = Make("c"), D = Make("d");

    private static Sprite Make(string name) => new(name, "<svg/>", new Vector2(10, 10));

    private static UploadOrder<Sprite> Order(params Sprite[] finished)
    {
        var order = new UploadOrder<Sprite>(s => s);
        foreach (var s in finished) order.Add(s);
        return order;
    }

    // Takes every picture that may go now, marking each as in, as the loader does.
    private static List<string> Drain(UploadOrder<Sprite> order, bool takeHeld = false)
    {
        var names = new List<string>();
        while (order.TryNext(takeHeld, out var s))
        {
            order.Uploaded(s);
            names.Add(s.Name);
        }
        return names;
    }

    [Fact]
    public void Until_the_first_frame_is_named_pictures_go_as_they_come()
    {
        var order = Order(C, A, B);
        Assert.Equal(["c", "a", "b"], Drain(order));
        Assert.False(order.FirstReady);
    }

    [Fact]
    public void The_first_frame_s_pictures_go_first_and_the_rest_follow_in_the_order_they_came_once_those_are_in()
    {
        var order = Order(A);
        Assert.Equal(["a"], Drain(order));
        // A is in already, so of the first frame's only B and D are still to come.
        order.PutFirst([A, B, D]);
        Assert.Equal((2, 2), (order.FirstTotal, order.FirstLeft));

        order.Add(C);
        order.Add(B);
        Assert.Equal(["b"], Drain(order)); // C waits: D is still awaited
        Assert.True(order.WaitingForFirst);

        order.Add(D);
        Assert.Equal(["d", "c"], Drain(order));
        Assert.True(order.FirstReady);
    }

    [Fact]
    public void A_held_picture_goes_while_the_first_frame_is_awaited_only_when_asked_for()
    {
        var order = Order(C, D);
        order.PutFirst([B]);
        Assert.Empty(Drain(order));
        // The producers wait for memory the held ones take: one goes, in the order they came.
        Assert.True(order.TryNext(takeHeld: true, out var held));
        Assert.Same(C, held);
        order.Uploaded(held);
        Assert.False(order.FirstReady);
    }

    [Fact]
    public void A_first_frame_with_every_picture_in_already_is_ready_at_once()
    {
        var order = Order(A);
        Drain(order);
        order.PutFirst([A]);
        Assert.True(order.FirstReady);
        Assert.False(order.WaitingForFirst);
    }

    [Fact]
    public void A_picture_drawn_before_its_turn_is_taken_out_of_turn_once_finished_and_counts_for_the_first_frame()
    {
        var order = Order(C);
        order.PutFirst([B, D]);
        Drain(order); // C is held

        Assert.False(order.TryTake(B, out _)); // not finished yet
        order.Add(B);
        Assert.True(order.TryTake(C, out var c)); // held
        Assert.Same(C, c);
        order.Uploaded(c);
        Assert.True(order.TryTake(B, out var b)); // still waiting in the queue
        order.Uploaded(b);
        Assert.Equal(1, order.FirstLeft);
        Assert.True(order.IsUploaded(B));
        Assert.Empty(Drain(order));
    }
}
