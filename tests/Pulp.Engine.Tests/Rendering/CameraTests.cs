/*
 * Checks the mapping between world metres and canvas pixels and the choice of the main camera.
 * OrthographicSize is half the visible height, so on a canvas 960 pixels high a size of 5 gives
 * 960 / 10 = 96 pixels a metre.
 */
using System.Numerics;
using Pulp.Engine.Rendering;

namespace Pulp.Engine.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(0f, 0f, 5f, 0f, 0f, 270f, 480f)]
    [InlineData(0f, 0f, 5f, 1f, 1f, 366f, 384f)]     // 96 pixels a metre, y up
    [InlineData(2f, -1f, 5f, 2f, -1f, 270f, 480f)]   // the camera's own position is the middle
    [InlineData(0f, 0f, 10f, -2.5f, 5f, 150f, 240f)]
    public void World_points_map_to_the_canvas_and_back(float camX, float camY, float size, float wx, float wy, float cx, float cy)
    {
        using var t = new TestScene(s =>
        {
            var go = s.CreateObject("Camera");
            go.Transform.LocalPosition = new Vector3(camX, camY, -10);
            go.AddComponent<Camera>().OrthographicSize = size;
        });
        var camera = t.Get<Camera>("Camera");
        // In the last row size 10 gives 48 pixels a metre, so (−2.5, 5) lands at x = 270 − 120 =
        // 150 and y = 480 − 240 = 240; canvas y grows downwards.
        var canvas = camera.WorldToCanvas(new Vector2(wx, wy));
        Assert.Equal(cx, canvas.X, 1e-3f);
        Assert.Equal(cy, canvas.Y, 1e-3f);
        var back = camera.CanvasToWorld(canvas);
        Assert.Equal(wx, back.X, 1e-4f);
        Assert.Equal(wy, back.Y, 1e-4f);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first_active()
    {
        using var t = new TestScene(s =>
        {
            // Created first, so the tag has to win over creation order.
            s.CreateObject("First").AddComponent<Camera>();
            var tagged = s.CreateObject("Tagged");
            tagged.Tag = "MainCamera";
            tagged.AddComponent<Camera>();
        });
        Assert.Equal("Tagged", t.Scene.MainCamera!.GameObject.Name);
        // An inactive camera is passed over even when it is tagged.
        t.Get("Tagged").SetActive(false);
        Assert.Equal("First", t.Scene.MainCamera!.GameObject.Name);
        t.Get("First").SetActive(false);
        Assert.Null(t.Scene.MainCamera);
    }
}
