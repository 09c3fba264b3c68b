/*
 * Checks how an element's place on the canvas follows from the positions, scales and rotations
 * above it. Local positions count from the parent's centre with y up, while CanvasRect counts from
 * the top-left corner with y down. The expected numbers rest on a canvas of 540 by 960 with its
 * centre at (270, 480).
 */
using System.Numerics;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Tests.Ui;

public class UiRectTests
{
    /// <summary>
    /// In the second row the offset is 100 + 2 * 10 = 120 across and 50 + 2 * -20 = 10 up, which
    /// puts the centre at (390, 470). The size doubles to 80 by 40, so the corner is (350, 450).
    /// The third row halves offset and size through the canvas scale.
    /// </summary>
    [Theory]
    // canvas scale | panel x, y, scale x, y | element x, y, w, h | expected x, y, w, h
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 0f, 100f, 40f, 220f, 460f, 100f, 40f)]
    [InlineData(1f, 100f, 50f, 2f, 2f, 10f, -20f, 40f, 20f, 350f, 450f, 80f, 40f)]
    [InlineData(0.5f, 100f, 50f, 2f, 2f, 10f, -20f, 40f, 20f, 310f, 465f, 40f, 20f)]
    [InlineData(1f, -100f, 0f, 2f, 0.5f, 10f, 40f, 40f, 20f, 150f, 455f, 80f, 10f)]
    [InlineData(1f, 0f, 480f, 1f, 1f, -220f, -20f, 100f, 40f, 0f, 0f, 100f, 40f)] // top-left corner
    public void Canvas_rect_adds_up_offsets_through_the_parents_scales(
        float canvasScale, float px, float py, float psx, float psy, float ex, float ey, float w, float h,
        float x, float y, float width, float height)
    {
        using var t = new TestScene(s =>
        {
            var canvas = UiBuild.Canvas(s);
            canvas.Transform.LocalScale = new Vector3(canvasScale, canvasScale, 1);
            var panel = s.CreateObject("Panel", canvas);
            panel.Transform.LocalPosition = new Vector3(px, py, 0);
            panel.Transform.LocalScale = new Vector3(psx, psy, 1);
            var element = s.CreateObject("Element", panel);
            element.Transform.LocalPosition = new Vector3(ex, ey, 0);
            element.AddComponent<UiRect>().Size = new Vector2(w, h);
        });
        var rect = t.Get<UiRect>("Element").CanvasRect;
        Assert.Equal(new RectF(x, y, width, height), rect);
        Assert.True(t.Get<UiRect>("Element").IsOnCanvas);
    }

    [Fact]
    public void An_element_without_a_canvas_above_is_a_world_element()
    {
        using var t = new TestScene(s => s.CreateObject("Loose").AddComponent<UiRect>());
        Assert.False(t.Get<UiRect>("Loose").IsOnCanvas);
    }

    /// <summary>
    /// The right and bottom edges lie at 10 + 100 = 110 and 10 + 50 = 60 and belong to the
    /// rectangle; half a pixel beyond is outside.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 100f, 50f, 10f, 10f, true)]
    [InlineData(10f, 10f, 100f, 50f, 110f, 60f, true)]
    [InlineData(10f, 10f, 100f, 50f, 110.5f, 30f, false)]
    [InlineData(10f, 10f, 100f, 50f, 50f, 9.5f, false)]
    public void Rectangles_contain_their_edges(float x, float y, float w, float h, float px, float py, bool inside)
    {
        Assert.Equal(inside, new RectF(x, y, w, h).Contains(new Vector2(px, py)));
    }

    /// <summary>
    /// Positive degrees turn counter-clockwise with y up. At 90 degrees the offset (100, 0) becomes
    /// (0, 100), so the centre is (270, 480 - 100) = (270, 380).
    /// </summary>
    [Theory]
    [InlineData(90f, 100f, 0f, 270f, 380f)]
    [InlineData(180f, 100f, 50f, 170f, 530f)]
    [InlineData(-90f, 0f, 100f, 370f, 480f)]
    public void A_rotated_panel_turns_where_its_children_sit(float degrees, float ex, float ey, float centerX, float centerY)
    {
        using var t = new TestScene(s =>
        {
            var panel = s.CreateObject("Panel", UiBuild.Canvas(s));
            panel.Transform.LocalRotation = degrees;
            var element = s.CreateObject("Element", panel);
            element.Transform.LocalPosition = new Vector3(ex, ey, 0);
            element.AddComponent<UiRect>();
        });
        var center = t.Get<UiRect>("Element").CanvasRect.Center;
        // The tolerance absorbs the rounding that rotation brings.
        Assert.Equal(centerX, center.X, 1e-3f);
        Assert.Equal(centerY, center.Y, 1e-3f);
    }

    [Fact]
    public void A_canvas_is_pinned_to_the_middle_of_the_screen()
    {
        // The builder's own position of (5, 5) must have no effect.
        using var t = new TestScene(s => UiBuild.Canvas(s).Transform.LocalPosition = new Vector3(5, 5, 0));
        Assert.Equal(new Vector3(Canvas.Width / 2f, Canvas.Height / 2f, 0), t.Get("Canvas").Transform.Position);
    }
}
