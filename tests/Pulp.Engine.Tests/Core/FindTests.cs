/*
 * Checks the lookups that a scene and its objects offer: by name, by component type, by newest
 * instance, by child index and down through children. The scenes contain hidden, disabled, copied
 * or out-of-order objects, so a wrong filter or order yields a different name than the expected
 * one. Several tests then change the scene through SetActive, Destroy, SetParent or added
 * components and ask again, because an answer has to follow the present state of the scene.
 */
using Pulp.Engine.Core;

namespace Pulp.Engine.Tests.Core;

public class FindTests
{
    [Fact]
    public void Find_by_name_sees_only_active_objects()
    {
        using var t = new TestScene(s =>
        {
            s.CreateObject("Hidden").SetActive(false);
            var box = s.CreateObject("Box");
            box.SetActive(false);
            // InBox is active in itself and hidden just by its parent, so the search has to look
            // at the state of the whole branch.
            s.CreateObject("InBox", box);
            s.CreateObject("Twin").SetActive(false);
            // The hidden twin is made first, so the tag shows that the search passes over it
            // instead of stopping at the first match by name.
            s.CreateObject("Twin").Tag = "second";
        });
        Assert.Null(t.Scene.Find("Hidden"));
        Assert.Null(t.Scene.Find("InBox"));
        Assert.Null(t.Scene.Find("Nobody"));
        Assert.Equal("second", t.Scene.Find("Twin")!.Tag);
        Assert.NotNull(t.Scene.FindIncludingInactive("InBox"));

        t.Get("Box").SetActive(true);
        Assert.NotNull(t.Scene.Find("InBox"));
    }

    [Fact]
    public void Find_by_type_returns_the_first_active_instance_in_creation_order()
    {
        using var t = new TestScene(s =>
        {
            var first = s.CreateObject("First");
            var second = s.CreateObject("Second");
            var third = s.CreateObject("Third");
            // Components added out of order: creation order of the objects decides.
            third.AddComponent<Marker>();
            second.AddComponent<Marker>();
            first.AddComponent<Marker>();
            first.SetActive(false);
        });
        Assert.Equal("Second", t.Scene.FindObjectOfType<Marker>()!.GameObject.Name);

        t.Get("Second").GetComponent<Marker>()!.Enabled = false;
        // A disabled component on an active object still counts.
        Assert.Equal("Second", t.Scene.FindObjectOfType<Marker>()!.GameObject.Name);

        t.Get("Second").SetActive(false);
        Assert.Equal("Third", t.Scene.FindObjectOfType<Marker>()!.GameObject.Name);

        t.Get("First").SetActive(true);
        Assert.Equal("First", t.Scene.FindObjectOfType<Marker>()!.GameObject.Name);

        var all = new List<Marker>();
        t.Scene.FindObjectsOfType(all);
        // First and Third are showing and Second is hidden, which leaves two.
        Assert.Equal(2, all.Count);
        Assert.Null(t.Scene.FindObjectOfType<Counter>());
    }

    [Fact]
    public void Listing_by_type_follows_components_coming_and_going_between_calls()
    {
        using var t = new TestScene(s =>
        {
            s.CreateObject("A").AddComponent<Marker>();
            s.CreateObject("B").AddComponent<Counter>();
        });
        var markers = new List<Marker>();
        var all = new List<Component>();
        // Reads the list at the moment of the call, so it shows what the latest search left in it.
        string Names() => string.Join(",", markers.Select(m => m.GameObject.Name));

        // Asked twice with nothing changed: the same answer.
        t.Scene.FindObjectsOfType(markers);
        // The list still holds the first answer; getting "A" and not "A,A" shows that a search
        // replaces the contents.
        t.Scene.FindObjectsOfType(markers);
        Assert.Equal("A", Names());
        // The base type is counted too, so that a new Marker must also turn up in a search for
        // Component.
        t.Scene.FindObjectsOfType(all);
        int everything = all.Count;

        // A component added after the type was asked for is seen at once, in creation order.
        t.Scene.CreateObject("C").AddComponent<Marker>();
        t.Get("B").AddComponent<Marker>();
        t.Scene.FindObjectsOfType(markers);
        // B is older than C, but its Marker was added later, and the listing goes by the Marker.
        Assert.Equal("A,C,B", Names());
        t.Scene.FindObjectsOfType(all);
        Assert.True(all.Count > everything);

        // One destroyed drops out before the scene tidies up, and stays out after.
        t.Scene.Destroy(t.Get("C"));
        t.Scene.FindObjectsOfType(markers);
        Assert.Equal("A,B", Names());
        t.Step();
        t.Scene.FindObjectsOfType(markers);
        Assert.Equal("A,B", Names());

        // Activity is read on every call.
        t.Get("A").SetActive(false);
        t.Scene.FindObjectsOfType(markers);
        Assert.Equal("B", Names());
        t.Get("A").SetActive(true);
        t.Scene.FindObjectsOfType(markers);
        Assert.Equal("A,B", Names());
    }

    [Fact]
    public void A_component_is_found_by_its_own_type_and_by_any_type_it_derives_from()
    {
        using var t = new TestScene(s =>
        {
            var go = s.CreateObject("Label");
            go.AddComponent<Pulp.Engine.Ui.UiRect>();
            go.AddComponent<Pulp.Engine.Ui.UiText>();
        });
        var go = t.Get("Label");
        var text = go.GetComponent<Pulp.Engine.Ui.UiText>();
        Assert.NotNull(text);
        // UiText is also a UiGraphic, so both questions lead to the same instance, while UiImage
        // is a different type and finds nothing.
        Assert.Same(text, go.GetComponent<Pulp.Engine.Ui.UiGraphic>());
        Assert.Null(go.GetComponent<Pulp.Engine.Ui.UiImage>());
        // Both components match the base type, and the one added first is returned.
        Assert.IsType<Pulp.Engine.Ui.UiRect>(go.GetComponent<Component>());

        go.RemoveComponent(text!);
        Assert.Null(go.GetComponent<Pulp.Engine.Ui.UiText>());
        // The removal must show under the base type as well, or a lookup by UiGraphic would return
        // a component that is no longer on the object.
        Assert.Null(go.GetComponent<Pulp.Engine.Ui.UiGraphic>());
    }

    [Fact]
    public void Children_are_listed_in_the_order_they_were_added()
    {
        using var t = new TestScene(s =>
        {
            var p = s.CreateObject("P");
            foreach (var n in new[] { "a", "b", "c" }) s.CreateObject(n, p);
        });
        var p = t.Get("P");
        Assert.Equal(3, p.ChildCount);
        Assert.Equal(new[] { "a", "b", "c" }, Enumerable.Range(0, 3).Select(i => p.GetChild(i).Name));
        Assert.Equal("P/b", p.GetChild(1).Path);

        t.Scene.Destroy(p.GetChild(1));
        Assert.Equal(new[] { "a", "c" }, Enumerable.Range(0, p.ChildCount).Select(i => p.GetChild(i).Name));
        // Index 2 was valid while there were three children; the list has closed up to 0 and 1,
        // and an index past the end throws instead of giving null.
        Assert.Throws<ArgumentOutOfRangeException>(() => p.GetChild(2));

        t.Get("a").Transform.SetParent(null);
        // Attaching again appends at the end, so a, c becomes c, a; the former place is not
        // remembered.
        t.Get("a").Transform.SetParent(p.Transform);
        Assert.Equal(new[] { "c", "a" }, Enumerable.Range(0, p.ChildCount).Select(i => p.GetChild(i).Name));
    }

    [Fact]
    public void Component_search_in_children_skips_hidden_branches_unless_asked()
    {
        using var t = new TestScene(s =>
        {
            var root = s.CreateObject("Root");
            var hidden = s.CreateObject("Hidden", root);
            hidden.AddComponent<Marker>();
            hidden.SetActive(false);
            s.CreateObject("Deep", s.CreateObject("Branch", root)).AddComponent<Marker>();
        });
        // Hidden comes first among the children, so the default search must skip it and descend
        // two levels through Branch to Deep.
        Assert.Equal("Deep", t.Get("Root").GetComponentInChildren<Marker>()!.GameObject.Name);
        Assert.Equal("Hidden", t.Get("Root").GetComponentInChildren<Marker>(includeInactive: true)!.GameObject.Name);
    }

    [Fact]
    public void Find_newest_returns_the_active_instance_made_last_copies_included()
    {
        using var t = new TestScene(s =>
        {
            s.CreateObject("First").AddComponent<Marker>();
            s.CreateObject("Second").AddComponent<Marker>();
        });
        Assert.Equal("Second", t.Scene.FindNewestObjectOfType<Marker>()!.GameObject.Name);
        var copy = t.Scene.Instantiate(t.Get("First"), System.Numerics.Vector3.Zero);
        // The source is the oldest object, but its copy was made after Second, and the time of
        // making the copy is what counts.
        Assert.Same(copy, t.Scene.FindNewestObjectOfType<Marker>()!.GameObject);
        copy.SetActive(false);
        Assert.Equal("Second", t.Scene.FindNewestObjectOfType<Marker>()!.GameObject.Name);
    }
}
