using System.Numerics;

namespace Pulp.Engine.Ui;

/// <summary>
/// Picks the next button for a focus move: by geometry for the four directions (the nearest button that way, the
/// sideways distance counting double, so a grid moves by rows and columns; nothing beyond the last), and in reading
/// order for Tab (rows top to bottom, each left to right, wrapping round).
/// </summary>
internal static class FocusNavigator
{
    /// <summary>Buttons whose centres lie this close in height read as one row.</summary>
    private const float RowTolerance = 24f;

    public static UiButton? Towards(List<UiButton> buttons, UiButton from, Vector2 direction)
    {
        var origin = from.GetComponent<UiRect>()!.CanvasRect.Center;
        UiButton? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b == from) continue;
            var d = b.GetComponent<UiRect>()!.CanvasRect.Center - origin;
            float along = Vector2.Dot(d, direction);
            if (along < 1f) continue;
            float across = MathF.Abs(direction.X * d.Y - direction.Y * d.X);
            float score = along + 2f * across;
            if (score < bestScore - 0.01f)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    public static UiButton? InReadingOrder(List<UiButton> buttons, UiButton? from, int step)
    {
        if (buttons.Count == 0) return null;
        buttons.Sort(ReadingOrder);
        int at = from == null ? -1 : buttons.IndexOf(from);
        if (at < 0) return step > 0 ? buttons[0] : buttons[^1];
        int next = ((at + step) % buttons.Count + buttons.Count) % buttons.Count;
        return buttons[next];
    }

    private static readonly Comparison<UiButton> ReadingOrder = static (a, b) =>
    {
        var pa = a.GetComponent<UiRect>()!.CanvasRect.Center;
        var pb = b.GetComponent<UiRect>()!.CanvasRect.Center;
        if (MathF.Abs(pa.Y - pb.Y) > RowTolerance) return pa.Y.CompareTo(pb.Y);
        return pa.X.CompareTo(pb.X);
    };
}
