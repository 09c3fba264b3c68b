using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Physics;
using Pulp.Engine.Storage;

namespace Pulp.Engine.Tests.Physics;

/// <summary>A running game on an empty scene, stepped one physics step per frame.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene(bool gravity = true)
    {
        Runtime = new GameRuntime(IntStore.OpenInMemory(), seed: 1);
        Runtime.LoadScene(new EmptySceneBuilder());
        if (!gravity) Physics.Gravity = Vector2.Zero;
    }

    public GameRuntime Runtime { get; }

    public Scene Scene => Runtime.Scene;

    public PhysicsWorld2D Physics => Scene.Physics;

    /// <summary>Runs <paramref name="steps"/> frames of exactly one physics step each.</summary>
    public void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) Runtime.Frame(GameRuntime.FixedStep);
    }

    public GameObject Object(string name, float x = 0f, float y = 0f, GameObject? parent = null)
    {
        var go = Scene.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, 0f);
        return go;
    }

    /// <summary>A ball: circle collider plus a Rigidbody2D.</summary>
    public Rigidbody2D Ball(string name, float x, float y, float radius = 0.5f, BodyType type = BodyType.Dynamic, GameObject? parent = null)
    {
        var go = Object(name, x, y, parent);
        go.AddComponent<CircleCollider2D>().Radius = radius;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = type;
        return rb;
    }

    /// <summary>A box with no Rigidbody2D (an implicit static body).</summary>
    public BoxCollider2D Box(string name, float x, float y, float width, float height, bool trigger = false)
    {
        var box = Object(name, x, y).AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, height);
        box.IsTrigger = trigger;
        return box;
    }

    public void Dispose() => Runtime.Dispose();
}
