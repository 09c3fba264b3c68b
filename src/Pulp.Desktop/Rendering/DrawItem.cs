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
}
