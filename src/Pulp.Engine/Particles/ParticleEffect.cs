using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Rendering;

namespace Pulp.Engine.Particles;

/// <summary>
/// A particle effect: a burst when it starts playing and an optional steady emission, simulated in world space.
/// Enabling it (showing its object) restarts it from the beginning, so hiding and showing in one frame replays it.
/// </summary>
public sealed class ParticleEffect : Component
{
    [SceneField] public Sprite? Sprite;
    [SceneField] public Color StartColor = Color.White;
    /// <summary>A second colour; each particle starts at a random mix between the two.</summary>
    [SceneField] public Color StartColorB = Color.White;
    [SceneField] public bool RandomBetweenColors;
    [SceneField] public Vector2 StartSize = new(0.1f, 0.2f);
    [SceneField] public Vector2 StartSpeed = new(1f, 3f);
    [SceneField] public Vector2 Lifetime = new(0.4f, 0.8f);
    [SceneField] public float Gravity = -9.81f;
    [SceneField] public int Burst = 12;
    [SceneField] public float EmissionRate;
    [SceneField] public float Duration = 1f;
    [SceneField] public bool Looping;
    [SceneField] public float DirectionDegrees = 90f;
    [SceneField] public float SpreadDegrees = 360f;
    [SceneField] public float EndSizeFactor = 0.3f;
    [SceneField] public float Drag = 1f;
    [SceneField] public float SpinSpeed = 180f;
    /// <summary>Radius around the object within which particles are born.</summary>
    [SceneField] public float ShapeRadius;
    [SceneField] public int MaxParticles = 96;
    [SceneField] public int SortingOrder = 50;
    [SceneField] public bool PlayOnEnable = true;
    /// <summary>Draw on the UI canvas (positions are canvas pixels) instead of the world.</summary>
    [SceneField] public bool ScreenSpace;

    // Rented while the effect lives (see ParticleStorage), exactly MaxParticles long: its length is the cap.
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private float _emitDebt;
    private bool _playing;
    private int _restarts;

    /// <summary>Live particles, valid up to <see cref="Count"/>.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public int Count => _count;

    public bool IsPlaying => _playing;

    /// <summary>Times the effect was (re)started.</summary>
    public int RestartCount => _restarts;

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        _playing = false;
        _count = 0;
    }

    protected internal override void OnDestroy()
    {
        _playing = false;
        _count = 0;
        ParticleStorage.Return(_particles);
        _particles = Array.Empty<Particle>();
    }

    private void EnsureCapacity()
    {
        int wanted = Math.Max(1, MaxParticles);
        if (_particles.Length == wanted) return;
        ParticleStorage.Return(_particles);
        _particles = ParticleStorage.Rent(wanted);
        _count = 0;
    }

    /// <summary>Starts from the beginning: clears live particles and emits the burst.</summary>
    public void Play()
    {
        EnsureCapacity();
        _count = 0;
        _time = 0;
        _emitDebt = 0;
        _playing = true;
        _restarts++;
        Emit(Burst);
    }

    public void Stop() => _playing = false;

    /// <summary>Share of the particles kept while the player's effects are reduced (1: all of them).</summary>
    [SceneField] public float ReducedShare = 1f;

    /// <summary>Emits <paramref name="n"/> particles now (fewer while effects are reduced).</summary>
    public void Emit(int n)
    {
        if (_particles.Length == 0) EnsureCapacity();
        if (ReducedShare < 1f && Runtime.Settings.Effects == Preferences.EffectsLevel.Reduced)
            n = (int)MathF.Ceiling(n * Math.Clamp(ReducedShare, 0f, 1f));
        var rnd = Runtime.CosmeticRandom;
        var origin3 = Transform.Position;
        var origin = new Vector2(origin3.X, origin3.Y);
        for (int i = 0; i < n && _count < _particles.Length; i++)
        {
            float angle = (DirectionDegrees + rnd.Range(-SpreadDegrees / 2f, SpreadDegrees / 2f)) * (MathF.PI / 180f);
            var (s, c) = MathF.SinCos(angle);
            float speed = rnd.Range(StartSpeed.X, StartSpeed.Y);
            var offset = Vector2.Zero;
            if (ShapeRadius > 0)
            {
                float a = rnd.Range(0f, MathF.Tau);
                offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * rnd.Range(0f, ShapeRadius);
            }
            var color = RandomBetweenColors ? Color.Lerp(StartColor, StartColorB, rnd.Value()) : StartColor;
            _particles[_count++] = new Particle
            {
                Position = origin + offset,
                Velocity = new Vector2(c, s) * speed,
                Rotation = rnd.Range(0f, 360f),
                AngularVelocity = rnd.Range(-SpinSpeed, SpinSpeed),
                Size = rnd.Range(StartSize.X, StartSize.Y),
                Lifetime = rnd.Range(Lifetime.X, Lifetime.Y),
                Color = color,
            };
        }
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (_playing)
        {
            _time += dt;
            if (EmissionRate > 0 && (Looping || _time <= Duration))
            {
                _emitDebt += EmissionRate * dt;
                int n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }
            if (!Looping && _time > Duration && _count == 0) _playing = false;
        }
        float damp = MathF.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity.Y += Gravity * dt;
            p.Velocity *= damp;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
        }
    }

    /// <summary>Size of a particle now, shrinking towards <see cref="EndSizeFactor"/>.</summary>
    public float SizeOf(in Particle p) => p.Size * (1f + (EndSizeFactor - 1f) * p.Progress);

    /// <summary>Colour of a particle now, fading out over the last 40 % of its life.</summary>
    public static Color ColorOf(in Particle p)
    {
        float t = p.Progress;
        float a = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        return p.Color.WithAlpha(p.Color.A * a);
    }
}
