using System.Numerics;
using Pulp.Engine.Core;

namespace Pulp.Engine.Rendering;

/// <summary>Orthographic camera: <see cref="OrthographicSize"/> is half the visible height in metres.
/// The picture is the 540×960 reference canvas, so one metre is 960 / (2 × size) reference pixels.</summary>
public sealed class Camera : Component
{
    public const float CanvasWidth = 540f;
    public const float CanvasHeight = 960f;

    [SceneField] public float OrthographicSize = 5f;
    [SceneField] public Color Background = new(0.1f, 0.1f, 0.12f, 1f);

    /// <summary>Offset and roll added by a <see cref="CameraShake"/> this frame.</summary>
    public Vector2 ShakeOffset { get; internal set; }
    public float ShakeRoll { get; internal set; }

    public float PixelsPerMetre => CanvasHeight / (2f * OrthographicSize);

    /// <summary>World point to reference pixels from the top-left, shake included.</summary>
    public Vector2 WorldToCanvas(Vector2 world)
    {
        var cam = Transform.Position;
        var d = world - new Vector2(cam.X, cam.Y) - ShakeOffset;
        if (ShakeRoll != 0)
        {
            var (s, c) = MathF.SinCos(-ShakeRoll * MathF.PI / 180f);
            d = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        }
        return new Vector2(CanvasWidth / 2f + d.X * PixelsPerMetre, CanvasHeight / 2f - d.Y * PixelsPerMetre);
    }

    /// <summary>Reference pixels from the top-left to a world point (no shake).</summary>
    public Vector2 CanvasToWorld(Vector2 canvas)
    {
        var cam = Transform.Position;
        return new Vector2(cam.X + (canvas.X - CanvasWidth / 2f) / PixelsPerMetre, cam.Y - (canvas.Y - CanvasHeight / 2f) / PixelsPerMetre);
    }
}
