using Pulp.Engine.Core;

namespace Pulp.Desktop.Rendering;

/// <summary>One world drawable in the sorted list: a sprite renderer or a whole particle effect.</summary>
internal readonly struct DrawItem
{
    public DrawItem(int order, int sequence, Component component)
    {
        Order = order;
        Sequence = sequence;
        Component = component;
    }

    public int Order { get; }

    /// <summary>Creation order of the object (then component order), the tie-break within a sorting order.</summary>
    public int Sequence { get; }

    public Component Component { get; }

    public static readonly Comparison<DrawItem> ByOrder = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);

    /// <summary>
    /// Sorts a list long enough for the sort's full path: its code for this struct is compiled on first use, which on
    /// the main thread fell in the frame a fruit was cut (more than 16 things to draw for the first time). Called on a
    /// worker at start.
    /// </summary>
    public static void WarmUpSorting()
    {
        var items = new List<DrawItem>(40);
        for (int i = 0; i < 40; i++) items.Add(new DrawItem((i * 7) % 5, 40 - i, null!));
        items.Sort(ByOrder);
        _ = items[0];
        items.Clear();
    }
}
