using System.Numerics;
using Pulp.Engine.Core;

namespace Pulp.Engine.Rendering;

/// <summary>
/// Camera shake on the camera's object: each <see cref="ShakeOnce"/> adds a shake of a given magnitude and roughness
/// (how fast it jitters) that fades in, then fades out. Shakes add up; the result offsets and rolls the camera.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>Metres of offset per unit of magnitude.</summary>
    [SceneField] public float PositionInfluence = 0.15f;
    /// <summary>Degrees of roll per unit of magnitude.</summary>
    [SceneField] public float RotationInfluence = 1f;

    private struct Instance
    {
        public float Magnitude, Roughness, FadeIn, FadeOut, Age, Tick, SeedX, SeedY, SeedR;
        public bool Live;
    }

    private readonly Instance[] _instances = new Instance[8];

    /// <summary>Number of shakes still running.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var i in _instances) if (i.Live) n++;
            return n;
        }
    }

    /// <summary>The camera's drawn shake this frame: its offset and its roll in degrees.</summary>
    public Vector2 Offset { get; private set; }
    public float Angle { get; private set; }

    /// <summary>The last shake requested (for tests and dumps).</summary>
    public Vector4 LastRequest { get; private set; }

    public void ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        LastRequest = new Vector4(magnitude, roughness, fadeInTime, fadeOutTime);
        int slot = 0;
        for (int i = 0; i < _instances.Length; i++) if (!_instances[i].Live) { slot = i; break; }
        var rnd = Runtime.CosmeticRandom;
        _instances[slot] = new Instance
        {
            Magnitude = magnitude, Roughness = roughness, FadeIn = fadeInTime, FadeOut = fadeOutTime,
            SeedX = rnd.Range(0f, 100f), SeedY = rnd.Range(0f, 100f), SeedR = rnd.Range(0f, 100f), Live = true,
        };
    }

    private static float Noise(float t) =>
        (MathF.Sin(t * 1.0f) * 0.5f + MathF.Sin(t * 2.31f + 1.3f) * 0.3f + MathF.Sin(t * 4.67f + 2.1f) * 0.2f);

    internal void Advance(float dt)
    {
        var offset = Vector2.Zero;
        float roll = 0;
        for (int i = 0; i < _instances.Length; i++)
        {
            ref var s = ref _instances[i];
            if (!s.Live) continue;
            s.Age += dt;
            s.Tick += dt * s.Roughness;
            float env;
            if (s.FadeIn > 0 && s.Age < s.FadeIn) env = s.Age / s.FadeIn;
            else
            {
                float outAge = s.Age - s.FadeIn;
                env = s.FadeOut > 0 ? 1f - outAge / s.FadeOut : 0f;
            }
            if (env <= 0) { s.Live = false; continue; }
            // The player's shake setting scales every shake: full, half, or none.
            float amp = s.Magnitude * env * Runtime.Settings.ShakeScale;
            offset += new Vector2(Noise(s.Tick + s.SeedX), Noise(s.Tick + s.SeedY)) * amp * PositionInfluence;
            roll += Noise(s.Tick + s.SeedR) * amp * RotationInfluence;
        }
        Offset = offset;
        Angle = roll;
        var cam = GameObject.GetComponent<Camera>();
        if (cam != null)
        {
            cam.ShakeOffset = offset;
            cam.ShakeRoll = roll;
        }
    }
}
