/*
 * Compares the two ways SpriteCollector gathers sprites from a scene: everything a scene holds,
 * and only what it shows at once. Builder sets up one scene with a distinctly named sprite for
 * each situation, Found loads it and runs the chosen collector, and each test compares the
 * resulting names.
 */
using System.Numerics;
using Pulp.Desktop.Rendering;
using Pulp.Engine.Core;
using Pulp.Engine.Particles;
using Pulp.Engine.Rendering;
using Pulp.Engine.Storage;
using Pulp.Engine.Ui;

namespace Pulp.Desktop.Tests.Rendering;

public class SpriteCollectorTests
{
    private static Sprite S(string name) => new(name, "<svg/>", new Vector2(10, 10));

    /// <summary>
    /// Draws nothing itself; its sprites can be found only by looking into a component's fields. A
    /// single sprite, an array and a list are picked up, while dictionary values are not, so
    /// "skin/not-collected" is missing from both expected lists.
    /// </summary>
    private sealed class Skins : Component
    {
        public Sprite? Current = S("skin/current");
        public Sprite[] All = { S("skin/a"), S("skin/b") };
        public List<Sprite> Extra = new() { S("skin/c") };
        public Dictionary<string, Sprite> ByName = new() { ["x"] = S("skin/not-collected") };
    }

    private sealed class Builder : ISceneBuilder
    {
        public string Name => "sprites";

        public void Build(Scene scene)
        {
            scene.CreateObject("World").AddComponent<SpriteRenderer>().Sprite = S("world");
            var ui = scene.CreateObject("Ui");
            ui.AddComponent<UiImage>().Sprite = S("image");
            ui.AddComponent<UiOutline>().Frame = S("frame");
            var bar = scene.CreateObject("Bar");
            var slider = bar.AddComponent<UiSlider>();
            slider.Track = S("track");
            slider.Fill = S("fill");
            var hidden = scene.CreateObject("Hidden");
            hidden.AddComponent<ParticleEffect>().Sprite = S("spark");
            // Deactivates the whole object, whereas "Off" below disables just its component; the
            // shown set must skip both.
            hidden.SetActive(false);
            scene.CreateObject("Skins").AddComponent<Skins>();
            // Has no sprite assigned, so both collectors must cope with an empty renderer without
            // adding anything.
            scene.CreateObject("Empty").AddComponent<SpriteRenderer>();
            var off = scene.CreateObject("Off").AddComponent<SpriteRenderer>();
            off.Sprite = S("disabled");
            off.Enabled = false;
        }
    }

    // The names of the sprites a collection finds in the scene above, in order.
    private static string[] Found(Action<Scene, ISet<Sprite>> collect)
    {
        using var rt = new GameRuntime(IntStore.OpenInMemory());
        rt.LoadScene(new Builder());
        var found = new HashSet<Sprite>();
        collect(rt.Scene, found);
        // A set promises no order, so the names are sorted ordinally to match the expected lists.
        return found.Select(s => s.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();
    }

    [Fact]
    public void Finds_drawn_sprites_inactive_ones_too_and_sprites_kept_in_fields()
    {
        Assert.Equal(
            ["disabled", "fill", "frame", "image", "skin/a", "skin/b", "skin/c", "skin/current", "spark", "track", "world"],
            Found(SpriteCollector.Collect));
    }

    // What the first frame waits for: only what it draws, so neither the hidden effect, the disabled renderer nor the
    // skins kept for later.
    [Fact]
    public void The_shown_sprites_are_those_of_active_enabled_drawing_components_only()
    {
        Assert.Equal(["fill", "frame", "image", "track", "world"], Found(SpriteCollector.CollectShown));
    }
}
