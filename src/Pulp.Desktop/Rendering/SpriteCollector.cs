using System.Collections;
using System.Reflection;
using Pulp.Engine.Core;
using Pulp.Engine.Particles;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;

namespace Pulp.Desktop.Rendering;

/// <summary>
/// Finds the sprites a scene will draw, so they can be rasterized before its first frame: the engine's drawing
/// components, plus any sprite (or list of sprites) a game component keeps in a field, such as skins to swap in later.
/// </summary>
internal static class SpriteCollector
{
    public static void Collect(Scene scene, ISet<Sprite> into)
    {
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed) continue;
            foreach (var c in go.Components)
                if (!FromDrawing(c, into)) FromFields(c, into);
        }
    }

    /// <summary>The sprites a frame of the scene as it stands would draw: those of the drawing components that are
    /// active and enabled (none a component only keeps for later).</summary>
    public static void CollectShown(Scene scene, ISet<Sprite> into)
    {
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            foreach (var c in go.Components)
                if (c.Enabled) FromDrawing(c, into);
        }
    }

    /// <summary>The sprites the scene's UI images and outlines draw, shown or not.</summary>
    public static void CollectUi(Scene scene, ISet<Sprite> into)
    {
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed) continue;
            foreach (var c in go.Components)
            {
                if (c is UiImage img) Add(into, img.Sprite);
                else if (c is UiOutline o) Add(into, o.Frame);
            }
        }
    }

    // The sprites an engine drawing component draws; false for any other component.
    private static bool FromDrawing(Component c, ISet<Sprite> into)
    {
        switch (c)
        {
            case SpriteRenderer sr: Add(into, sr.Sprite); return true;
            case UiImage img: Add(into, img.Sprite); return true;
            case UiSlider s: Add(into, s.Track); Add(into, s.Fill); return true;
            case ParticleEffect p: Add(into, p.Sprite); return true;
            case UiOutline o: Add(into, o.Frame); return true;
            default: return false;
        }
    }

    private static void Add(ISet<Sprite> into, Sprite? s)
    {
        if (s != null) into.Add(s);
    }

    private static void FromFields(Component c, ISet<Sprite> into)
    {
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType == typeof(Sprite)) Add(into, f.GetValue(c) as Sprite);
                else if (typeof(IEnumerable).IsAssignableFrom(f.FieldType) && f.FieldType != typeof(string) && MayHoldSprites(f.FieldType)
                         && f.GetValue(c) is IEnumerable items)
                    foreach (var item in items) Add(into, item as Sprite);
            }
        }
    }

    private static bool MayHoldSprites(Type t) =>
        t.IsArray ? t.GetElementType() == typeof(Sprite)
        : t.IsGenericType && Array.IndexOf(t.GetGenericArguments(), typeof(Sprite)) >= 0 && !typeof(IDictionary).IsAssignableFrom(t);
}
