using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Physics;
using Pulp.Game.Mixer;

namespace Pulp.Game.Fx;

/// <summary>A coin from a drink: it pops out, then homes in on the coin counter until the counter collects it.</summary>
public sealed class CoinFlight : Component
{
    [SceneField] public CoinScript? counter;
    [SceneField] public float PopSpeed = 4f;
    [SceneField] public float HomingSpeed = 9f;
    [SceneField] public float PopTime = 0.25f;
    [SceneField] public float GiveUpAfter = 4f;

    private float _age;
    private Vector2 _pop;

    protected override void Start()
    {
        // From the rules' source, not the cosmetic one: the flight decides the frame the coin is paid in.
        float angle = Runtime.Random.Range(50f, 130f) * MathF.PI / 180f;
        _pop = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * PopSpeed;
        var body = GetComponent<Rigidbody2D>();
        if (body != null) body.Velocity = _pop;
    }

    protected override void Update()
    {
        _age += Scene.Clock.DeltaTime;
        var body = GetComponent<Rigidbody2D>();
        if (body == null || counter == null) return;
        if (_age < PopTime) return;
        var target = counter.Transform.Position;
        var here = Transform.Position;
        var d = new Vector2(target.X - here.X, target.Y - here.Y);
        float len = d.Length();
        if (len > 1e-4f)
        {
            float speed = HomingSpeed * MathF.Min(1f, (_age - PopTime) * 3f + 0.3f);
            var want = d / len * speed;
            body.Velocity = Vector2.Lerp(body.Velocity, want, MathF.Min(1f, Scene.Clock.DeltaTime * 8f));
        }
        float s = 1f + 0.15f * MathF.Sin(_age * 18f);
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (_age > GiveUpAfter) Scene.Destroy(GameObject);
    }
}
