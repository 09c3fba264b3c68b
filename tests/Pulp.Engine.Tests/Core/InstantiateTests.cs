/*
 * Checks what Instantiate produces: copied field values, references remapped into the copy, pose,
 * active state, wake-up order and button bindings. Many of the tests use the tree from Rig, whose
 * Wiring components point both inside and outside the part being copied, and compare the copy with
 * its source by identity as well as by value. Others build small scenes of their own and read the
 * call log to see when a copy wakes. Copies are made while a scene runs, while it is being built,
 * and after PrepareCopies.
 */
using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Tests.Ui;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Tests.Core;

public class InstantiateTests
{
    /// <summary>Outside (top-level), Root with children Left and Right; Root's wiring points inside and outside.</summary>
    private static void Rig(Scene s)
    {
        var outside = s.CreateObject("Outside");
        var outsideWiring = outside.AddComponent<Wiring>();
        var root = s.CreateObject("Root");
        root.Transform.LocalScale = new Vector3(2, 3, 1);
        var left = s.CreateObject("Left", root);
        left.Transform.LocalPosition = new Vector3(-1, 0, 0.5f);
        var leftWiring = left.AddComponent<Wiring>();
        var right = s.CreateObject("Right", root);
        right.Transform.LocalPosition = new Vector3(1, 0, 0);
        right.Transform.LocalRotation = 45;
        right.AddComponent<Recorder>();
        // Right is hidden in itself, so a copy must carry the flag over and leave the Recorder on
        // it asleep.
        right.SetActive(false);

        var w = root.AddComponent<Wiring>();
        w.Number = 7;
        w.Text = "seven";
        w.Secret = 11;
        w.Target = left;
        w.Peer = leftWiring;
        w.Anchor = outside.Transform;
        w.Values = new[] { 1, 2, 3 };
        // The array holds the three cases a copy must tell apart: a reference into the copied
        // tree, one out of it, and null.
        w.Objects = new GameObject?[] { right, outside, null };
        // The last entry is Root's own Wiring, so the list also refers back to the component that
        // holds it.
        w.Items = new List<Component> { leftWiring, outsideWiring, root.Transform.GameObject.GetComponent<Wiring>()! };
        // Working and Scratch are filled so that a copy which carried them over would show it.
        w.Working = 99;
        w.Scratch.Add(5);
        leftWiring.Anchor = root.Transform;
        // The two Wirings now refer to each other, so references must be mapped correctly both
        // down the tree and back up.
        leftWiring.Peer = w;
    }

    /// <summary>
    /// Hands the scene over together with the copy; the caller has to dispose it, because disposing
    /// it in here would end the scene before the checks.
    /// </summary>
    private static (TestScene T, GameObject Copy) CopyOfRoot()
    {
        var t = new TestScene(Rig);
        var copy = t.Scene.Instantiate(t.Get("Root"), new Vector3(10, 20, 0));
        return (t, copy);
    }

    [Fact]
    public void Scene_fields_are_copied_and_working_fields_start_fresh()
    {
        var (t, copy) = CopyOfRoot();
        // Ties the scene received from the helper to the end of this test.
        using var _ = t;
        var w = copy.GetComponent<Wiring>()!;
        Assert.Equal(7, w.Number);
        Assert.Equal("seven", w.Text);
        Assert.Equal(11, w.Secret);
        // The source holds 99 and a list with one entry, so zero and an empty list mean that
        // neither was copied.
        Assert.Equal(0, w.Working);
        Assert.Empty(w.Scratch);
    }

    [Fact]
    public void References_inside_the_copy_point_at_the_copies_and_outside_ones_stay()
    {
        var (t, copy) = CopyOfRoot();
        using var _ = t;
        var outside = t.Get("Outside");
        var original = t.Get<Wiring>("Root");
        var w = copy.GetComponent<Wiring>()!;
        var copyLeft = copy.GetChild(0);
        var copyRight = copy.GetChild(1);
        var copyLeftWiring = copyLeft.GetComponent<Wiring>()!;

        Assert.Same(copyLeft, w.Target);
        Assert.Same(copyLeftWiring, w.Peer);
        Assert.Same(outside.Transform, w.Anchor);
        // Right became its copy, the outside object stayed as it was, and null stayed null, each
        // at its own index.
        Assert.Equal(new[] { copyRight, outside, null }, w.Objects);
        Assert.Equal(new Component[] { copyLeftWiring, outside.GetComponent<Wiring>()!, w }, w.Items);
        // And back up from a child to the copied root.
        Assert.Same(copy.Transform, copyLeftWiring.Anchor);
        Assert.Same(w, copyLeftWiring.Peer);
        // The original is untouched.
        Assert.Same(t.Get("Left"), original.Target);
        Assert.Same(original, t.Get<Wiring>("Left").Peer);
    }

    [Fact]
    public void A_later_copy_remaps_nothing_to_an_earlier_copy()
    {
        // Left points up at Root; Root was copied just before. Copied alone, Left's references are outside its copy and
        // must stay on the originals, not on what the last copy made of them.
        var (t, first) = CopyOfRoot();
        using var _ = t;
        var leftCopy = t.Scene.Instantiate(t.Get("Left"));
        var w = leftCopy.GetComponent<Wiring>()!;
        Assert.Same(t.Get("Root").Transform, w.Anchor);
        Assert.Same(t.Get<Wiring>("Root"), w.Peer);
        Assert.NotSame(first.Transform, w.Anchor);
    }

    [Fact]
    public void Readying_copies_ahead_changes_nothing_in_the_scene_and_copies_come_out_the_same()
    {
        using var t = new TestScene(Rig);
        var root = t.Get<Wiring>("Root");
        // The collections are kept by reference, because equal contents alone would not show
        // whether the original had been given new ones.
        var (values, objects, items) = (root.Values, root.Objects, root.Items);
        t.Scene.PrepareCopies();

        Assert.Equal((7, "seven", 11, 99), (root.Number, root.Text, root.Secret, root.Working));
        Assert.Same(t.Get("Left"), root.Target);
        Assert.Same(t.Get<Wiring>("Left"), root.Peer);
        Assert.Same(t.Get("Outside").Transform, root.Anchor);
        Assert.Same(values, root.Values);
        Assert.Same(objects, root.Objects);
        Assert.Same(items, root.Items);
        Assert.Equal(new[] { 1, 2, 3 }, root.Values);
        Assert.Equal(3, root.Items.Count);

        // This copy is made after the preparation, so its references must lead into its own tree
        // just as in an unprepared scene.
        var copy = t.Scene.Instantiate(t.Get("Root"), Vector3.Zero);
        var w = copy.GetComponent<Wiring>()!;
        Assert.Same(copy.GetChild(0), w.Target);
        Assert.Same(copy.GetChild(0).GetComponent<Wiring>(), w.Peer);
        // Working is still 99 on the original but 0 here, so preparing does not turn it into a
        // copied field.
        Assert.Equal((7, "seven", 11, 0), (w.Number, w.Text, w.Secret, w.Working));
    }

    [Fact]
    public void Arrays_and_lists_are_copied_not_shared()
    {
        var (t, copy) = CopyOfRoot();
        using var _ = t;
        var original = t.Get<Wiring>("Root");
        var w = copy.GetComponent<Wiring>()!;
        Assert.NotSame(original.Values, w.Values);
        Assert.NotSame(original.Objects, w.Objects);
        Assert.NotSame(original.Items, w.Items);

        // The source is changed after the copy was made; a shared array would now start with 100
        // in the copy, and a shared list would be empty.
        original.Values[0] = 100;
        original.Items.Clear();
        Assert.Equal(new[] { 1, 2, 3 }, w.Values);
        Assert.Equal(3, w.Items.Count);
    }

    [Fact]
    public void Children_are_copied_in_order_with_their_local_pose()
    {
        var (t, copy) = CopyOfRoot();
        using var _ = t;
        Assert.Equal(2, copy.ChildCount);
        Assert.Equal(new[] { "Left", "Right" }, new[] { copy.GetChild(0).Name, copy.GetChild(1).Name });
        // The position passed to Instantiate replaces that of the top object; the children keep
        // theirs, as they are relative to it.
        Assert.Equal(new Vector3(-1, 0, 0.5f), copy.GetChild(0).Transform.LocalPosition);
        Assert.Equal(45f, copy.GetChild(1).Transform.LocalRotation);
        Assert.Equal(new Vector3(2, 3, 1), copy.Transform.LocalScale);
        Assert.Same(copy, copy.GetChild(0).Parent);
        Assert.False(copy.GetChild(1).ActiveSelf);
        // The copied Right is hidden, so its Recorder has not woken even though the copy itself is
        // active.
        Assert.Equal(0, copy.GetChild(1).GetComponent<Recorder>()!.Awakes);
        // The source must not gain children, which would happen if a copied child were linked to
        // the old parent.
        Assert.Equal(2, t.Get("Root").ChildCount);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(3f, -4f, 2f, 30f)]
    [InlineData(-1.5f, 8f, 0f, -90f)]
    public void The_copy_stands_at_the_given_world_position_and_rotation(float x, float y, float z, float degrees)
    {
        using var t = new TestScene(s =>
        {
            var holder = s.CreateObject("Holder");
            // The holder is moved and turned so that any of its pose leaking into the copy, which
            // has no parent, would spoil the expected numbers.
            holder.Transform.LocalPosition = new Vector3(5, 5, 5);
            holder.Transform.LocalRotation = 60;
            var item = s.CreateObject("Item", holder);
            item.Transform.LocalPosition = new Vector3(1, 1, 1);
            s.CreateObject("Tip", item).Transform.LocalPosition = new Vector3(1, 0, 0);
        });
        var copy = t.Scene.Instantiate(t.Get("Item"), new Vector3(x, y, z), degrees);

        Assert.Null(copy.Parent);
        Assert.Equal(new Vector3(x, y, z), copy.Transform.Position);
        Assert.Equal(degrees, copy.Transform.Rotation);
        // Tip lies one unit along the item's X axis, so turning the item moves it to (cos, sin)
        // from the copy. At -90 degrees from (-1.5, 8) it ends up at about (-1.5, 7).
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var tip = copy.GetChild(0).Transform.Position;
        // The tip goes through sine and cosine, so it is compared with a tolerance, unlike the
        // position that was passed in.
        Assert.Equal(x + cos, tip.X, 1e-4f);
        Assert.Equal(y + sin, tip.Y, 1e-4f);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_its_local_pose()
    {
        using var t = new TestScene(s =>
        {
            var item = s.CreateObject("Item");
            item.Transform.LocalPosition = new Vector3(1, 2, 0);
            s.CreateObject("Shelf").Transform.LocalPosition = new Vector3(10, 0, 0);
        });
        var copy = t.Scene.Instantiate(t.Get("Item"), t.Get("Shelf"));
        Assert.Same(t.Get("Shelf"), copy.Parent);
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.LocalPosition);
        // The world position adds the shelf's offset to the kept local one: 10 + 1 = 11 on X, and
        // 2 stays on Y.
        Assert.Equal(new Vector3(11, 2, 0), copy.Transform.Position);
        Assert.Equal(1, t.Get("Shelf").ChildCount);
    }

    [Fact]
    public void A_copy_wakes_its_whole_hierarchy_before_enabling_it()
    {
        using var t = new TestScene(s =>
        {
            var root = s.CreateObject("R");
            root.AddComponent<Recorder>();
            s.CreateObject("C", root).AddComponent<Recorder>();
            // This second Recorder is added after the child exists, yet it wakes before the
            // child's, since an object's own components come before its children.
            var off = root.AddComponent<Recorder>();
            off.Label = "Off";
            off.Enabled = false;
        });
        t.Step(1);
        t.Calls.Clear();

        var copy = t.Scene.Instantiate(t.Get("R"), Vector3.Zero);

        // Off wakes although it is disabled, and is then left out of the enabling pass.
        Assert.Equal(new[] { "R.Awake", "Off.Awake", "C.Awake", "R.OnEnable", "C.OnEnable" }, t.Calls.Lines);
        // Components are copied in the order they were added, so index 1 is the copy of Off.
        var off = (Recorder)copy.Components[1];
        Assert.False(off.Enabled);
        t.Step(1);
        Assert.Equal(0, off.Updates);
        Assert.Equal(1, ((Recorder)copy.Components[0]).Updates);
    }

    [Fact]
    public void Copying_an_inactive_template_gives_an_inactive_copy_that_wakes_when_shown()
    {
        using var t = new TestScene(s =>
        {
            var template = s.CreateObject("Template");
            template.AddComponent<Recorder>();
            s.CreateObject("Part", template).AddComponent<Recorder>();
            template.SetActive(false);
        });
        var copy = t.Scene.Instantiate(t.Get("Template"), new Vector3(1, 1, 0));
        t.Step(2);

        Assert.False(copy.ActiveSelf);
        Assert.False(copy.GetChild(0).ActiveInHierarchy);
        Assert.Empty(t.Calls.Lines);
        Assert.Null(t.Scene.Find("Template"));

        copy.SetActive(true);
        Assert.Equal(new[] { "Template.Awake", "Part.Awake", "Template.OnEnable", "Part.OnEnable" }, t.Calls.Lines);
        Assert.False(t.Get("Template").ActiveSelf);
        // The copy has the same name as its template, so the log cannot tell them apart; the
        // counter proves that the template stayed asleep.
        Assert.Equal(0, t.Get<Recorder>("Template").Awakes);
        t.Step(1);
        Assert.Equal(1, ((Recorder)copy.Components[0]).Updates);
    }

    [Fact]
    public void Copies_made_while_the_scene_is_built_wake_with_it()
    {
        using var t = new TestScene(s =>
        {
            var template = s.CreateObject("Template");
            template.AddComponent<Recorder>();
            template.SetActive(false);
            var copy = s.Instantiate(template, new Vector3(2, 0, 0));
            // The new name separates the copy's log lines from any the template might write.
            copy.Name = "Copy";
            copy.SetActive(true);
            // Checked from inside the builder: even a shown copy has to wait until the whole scene
            // has been built.
            Assert.Empty(((Recorder)copy.Components[0]).Runtime.Services.Get<CallLog>().Lines);
        });
        Assert.Equal(new[] { "Copy.Awake", "Copy.OnEnable" }, t.Calls.Lines);
    }

    [Fact]
    public void Button_bindings_follow_the_copy()
    {
        using var t = new TestScene(s =>
        {
            var canvas = UiBuild.Canvas(s);
            var outside = s.CreateObject("Outside").AddComponent<Counter>();
            var button = UiBuild.Button(s, canvas, "Button", 0, 0);
            var inside = s.CreateObject("Inside", button.GameObject).AddComponent<Counter>();
            button.OnClick.Add(new ButtonBinding(inside, nameof(Counter.Tick)));
            // One binding targets a component inside the button's own tree and one outside it, so
            // the copy has to remap the first and keep the second.
            button.OnClick.Add(new ButtonBinding(outside, nameof(Counter.Tick)));
        });
        var original = t.Get<UiButton>("Button");
        var copy = t.Scene.Instantiate(original.GameObject, t.Get("Canvas")).GetComponent<UiButton>()!;
        // The copy is moved away from the original, so that the tap at its centre meets just one
        // button.
        copy.GameObject.Transform.LocalPosition = new Vector3(0, 200, 0);

        Assert.NotSame(original.OnClick, copy.OnClick);
        Assert.Same(copy.GameObject.GetChild(0).GetComponent<Counter>(), copy.OnClick[0].Target);
        Assert.Same(t.Get<Counter>("Outside"), copy.OnClick[1].Target);

        t.Tap(UiBuild.CenterOf(copy));

        Assert.Equal(1, copy.GameObject.GetChild(0).GetComponent<Counter>()!.Count);
        Assert.Equal(0, t.Get<Counter>("Inside").Count);
        // Both buttons share this target, so the count of 1 also shows that a single tap ran the
        // binding once.
        Assert.Equal(1, t.Get<Counter>("Outside").Count);
        Assert.Equal(0, original.ClickCount);
    }
}
