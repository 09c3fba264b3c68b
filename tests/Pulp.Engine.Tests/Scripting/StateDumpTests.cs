/*
 * Checks the JSON state dump: its top-level values, the list of objects, the form given to each
 * kind of field, and writing to a file. Builder makes a scene with one example of each case, and
 * Dump loads it, sets two store values, runs two frames and parses the result. Object and
 * Component then pick entries out of the parsed tree by path and type name. The expected numbers
 * in the tests come from the values set in Builder and Dump and from the defaults of DumpFixture.
 */
using System.Numerics;
using System.Text.Json;
using Pulp.Engine.Core;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Storage;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Tests.Scripting;

public class StateDumpTests
{
    private sealed class Builder : ISceneBuilder
    {
        public string Name => "dump";

        public void Build(Scene scene)
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var label = scene.CreateObject("Label", canvas);
            // The y of a UI object points up from the canvas centre, while the rect in the dump
            // has y down from the top-left corner.
            label.Transform.LocalPosition = new Vector3(10, 100, 0);
            label.AddComponent<UiRect>().Size = new Vector2(200, 50);
            var text = label.AddComponent<UiText>();
            text.Text = "Hello";
            var slider = scene.CreateObject("Slider", canvas);
            slider.AddComponent<UiSlider>().Value = 0.25f;
            var button = scene.CreateObject("Button", canvas);
            var b = button.AddComponent<UiButton>();

            var thing = scene.CreateObject("Thing");
            thing.Tag = "Probe";
            thing.Transform.LocalPosition = new Vector3(1, 2, 3);
            var child = scene.CreateObject("Child", thing);
            // Added to the parent's (1, 2, 3), this gives the world position (2, 2, 3) that the
            // dump must show.
            child.Transform.LocalPosition = new Vector3(1, 0, 0);
            // Inactive objects must be in the dump too, so one is needed here.
            child.SetActive(false);
            var f = thing.AddComponent<DumpFixture>();
            // One reference of each kind: an object, a transform and a component. The dump writes
            // the first two as a path and the third as a path with a type.
            f.Friend = child;
            f.Anchor = canvas.Transform;
            f.Label = text;
            // A second component of the same type on one object, which calls for a numbered key.
            // Its count of 8 and its disabled state tell it from the first.
            var second = thing.AddComponent<DumpFixture>();
            second.Count = 8;
            second.Enabled = false;
            // The binding names its method by text, and the dump shows it as type and method:
            // "DumpFixture.Poke".
            b.OnClick.Add(new ButtonBinding(f, "Poke"));
        }
    }

    /// <summary>
    /// Gives the root of the parsed dump after two frames, and the runtime for tests that compare
    /// against it. The element reads from its JsonDocument, which must not be disposed while a test
    /// still uses it.
    /// </summary>
    private static JsonElement Dump(out GameRuntime rt)
    {
        rt = new GameRuntime(IntStore.OpenInMemory(), seed: 3);
        rt.LoadScene(new Builder());
        rt.Store.WriteInt("Coins", 40);
        rt.Store.WriteInt("Level", 2);
        // Both steps are longer than the 0.1 s a frame may take, so the clock ends near 0.2 s and
        // not at 0.75 s.
        rt.Frame(0.5f);
        rt.Frame(0.25f);
        return JsonDocument.Parse(StateDump.ToJson(rt)).RootElement;
    }

    /// <summary>
    /// Finds an object by its full path, such as "Thing/Child". A missing one fails the test with
    /// the path in the message, which says more than a failed property lookup.
    /// </summary>
    private static JsonElement Object(JsonElement root, string path)
    {
        foreach (var o in root.GetProperty("objects").EnumerateArray())
            if (o.GetProperty("path").GetString() == path) return o;
        throw new Xunit.Sdk.XunitException("no object " + path);
    }

    /// <summary>
    /// Type is the key within the components, so a second component of a type needs its "#2" key
    /// here. A missing key throws.
    /// </summary>
    private static JsonElement Component(JsonElement root, string path, string type) =>
        Object(root, path).GetProperty("components").GetProperty(type);

    [Fact]
    public void Top_level_has_frame_time_and_the_store()
    {
        var root = Dump(out _);
        Assert.Equal(2, root.GetProperty("frame").GetInt64());
        Assert.Equal(0.1f + 0.1f, root.GetProperty("time").GetSingle(), 3); // each step is clamped to 0.1 s
        var store = root.GetProperty("store");
        Assert.Equal(40, store.GetProperty("Coins").GetInt32());
        Assert.Equal(2, store.GetProperty("Level").GetInt32());
    }

    /// <summary>
    /// The length must equal the scene's own count, so an object left out fails even if no test
    /// asks for it by path.
    /// </summary>
    [Fact]
    public void Every_object_is_listed_with_path_activity_tag_and_world_position()
    {
        var root = Dump(out var rt);
        Assert.Equal(rt.Scene.Objects.Count, root.GetProperty("objects").GetArrayLength());
        var child = Object(root, "Thing/Child");
        Assert.Equal("Child", child.GetProperty("name").GetString());
        Assert.False(child.GetProperty("active").GetBoolean());
        Assert.Equal("Untagged", child.GetProperty("tag").GetString());
        Assert.Equal(new[] { 2f, 2f, 3f }, child.GetProperty("position").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal("Probe", Object(root, "Thing").GetProperty("tag").GetString());
    }

    /// <summary>
    /// JSON has no NaN number, so Broken is written as a string, and the enum goes by its name.
    /// Vectors and colours become arrays, and a null stays in the dump as null. Table and Callback
    /// are left out altogether, which TryGetProperty tells apart from a null.
    /// </summary>
    [Fact]
    public void Fields_of_every_kind_are_written_in_their_json_form()
    {
        var f = Component(Dump(out _), "Thing", "DumpFixture");
        Assert.True(f.GetProperty("enabled").GetBoolean());
        Assert.Equal(7, f.GetProperty("Count").GetInt32());
        Assert.Equal(2.5f, f.GetProperty("speed").GetSingle());
        Assert.Equal("NaN", f.GetProperty("Broken").GetString());
        Assert.Equal("Busy", f.GetProperty("Mood").GetString());
        // GetRawText keeps the line breaks and indents of the dump, so they are taken out before
        // comparing.
        Assert.Equal("[1,2]", f.GetProperty("Aim").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        Assert.Equal(3, f.GetProperty("Offset").GetArrayLength());
        Assert.Equal(new[] { 1f, 0.5f, 0f, 1f }, f.GetProperty("Tint").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal("Thing/Child", f.GetProperty("Friend").GetString());
        Assert.Equal("Canvas", f.GetProperty("Anchor").GetString());
        Assert.Equal("Canvas/Label", f.GetProperty("Label").GetProperty("path").GetString());
        Assert.Equal("UiText", f.GetProperty("Label").GetProperty("type").GetString());
        Assert.Equal(new[] { 3, 1 }, f.GetProperty("Scores").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal("pics/a", f.GetProperty("Pictures")[0].GetString());
        Assert.Equal(JsonValueKind.Null, f.GetProperty("Nothing").ValueKind);
        Assert.Equal("Version", f.GetProperty("Boxed").GetString());
        Assert.Equal(11, f.GetProperty("AutoValue").GetInt32());
        Assert.False(f.TryGetProperty("Table", out _));
        Assert.False(f.TryGetProperty("Callback", out _));
        Assert.False(f.TryGetProperty("Awoken", out _)); // engine bookkeeping of Component is not part of it
    }

    /// <summary>
    /// The first component keeps the plain type name and the next gets "#2", so neither overwrites
    /// the other.
    /// </summary>
    [Fact]
    public void A_second_component_of_a_type_gets_a_numbered_key()
    {
        var components = Object(Dump(out _), "Thing").GetProperty("components");
        Assert.Equal(7, components.GetProperty("DumpFixture").GetProperty("Count").GetInt32());
        var second = components.GetProperty("DumpFixture#2");
        Assert.Equal(8, second.GetProperty("Count").GetInt32());
        Assert.False(second.GetProperty("enabled").GetBoolean());
    }

    /// <summary>
    /// The label's centre is at (270 + 10, 480 - 100) = (280, 380). Half its size, (100, 25), taken
    /// from that gives the rect's corner (180, 355).
    /// </summary>
    [Fact]
    public void Widgets_show_their_visible_state()
    {
        var root = Dump(out _);
        Assert.Equal("Hello", Component(root, "Canvas/Label", "UiText").GetProperty("text").GetString());
        // 200×50 centred 10 px right of and 100 px above the canvas centre (270, 480).
        Assert.Equal(new[] { 180f, 355f, 200f, 50f },
            Component(root, "Canvas/Label", "UiRect").GetProperty("rect").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal(0.25f, Component(root, "Canvas/Slider", "UiSlider").GetProperty("value").GetSingle());
        Assert.Equal(new[] { "DumpFixture.Poke" },
            Component(root, "Canvas/Button", "UiButton").GetProperty("OnClick").EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void Writes_a_file_into_an_existing_folder_and_never_creates_one()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pulp-dump-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Only the runtime is wanted here; the parsed dump is ignored.
            Dump(out var rt);
            // A mistyped path must fail, not grow a tree of folders somewhere.
            Assert.Throws<DirectoryNotFoundException>(() => StateDump.WriteFile(rt, Path.Combine(dir, "sub", "state.json")));
            Assert.False(Directory.Exists(dir));

            // With the folder in place the same call must succeed, so the failure above came from
            // the missing folder alone.
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, "state.json");
            StateDump.WriteFile(rt, path);
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            Assert.Equal(2, doc.RootElement.GetProperty("frame").GetInt64());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
