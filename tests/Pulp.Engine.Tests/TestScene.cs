using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Storage;
using Pulp.Engine.Tests.Core;

namespace Pulp.Engine.Tests;

/// <summary>
/// A runtime on an in-memory store (unless a store is given) with a scene built by a lambda, stepped in frames of 1/60 s.
/// Components reach the shared <see cref="Calls"/> log through the runtime's services.
/// </summary>
internal sealed class TestScene : ISceneBuilder, IDisposable
{
    public const float FrameTime = 1f / 60f;

    private Action<Scene> _build;

    public TestScene(Action<Scene> build, int seed = 1, bool editMode = false, IntStore? store = null)
    {
        Log.Quiet = true;
        _build = build;
        Runtime = new GameRuntime(store ?? IntStore.OpenInMemory(), seed, editMode);
        Runtime.Services.Set(Calls);
        Runtime.LoadScene(this);
    }

    public GameRuntime Runtime { get; }

    public Scene Scene => Runtime.Scene;

    public CallLog Calls { get; } = new();

    public string Name { get; private set; } = "test";

    void ISceneBuilder.Build(Scene scene) => _build(scene);

    /// <summary>Loads another scene built by <paramref name="build"/>.</summary>
    public void Load(Action<Scene> build, string name = "next")
    {
        _build = build;
        Name = name;
        Runtime.LoadScene(this);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(FrameTime);
    }

    /// <summary>Steps the whole frames that make up <paramref name="seconds"/> of real time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / FrameTime));

    /// <summary>An object by name, active or not.</summary>
    public GameObject Get(string name) =>
        Scene.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object named {name}");

    public T Get<T>(string name) where T : class =>
        Get(name).GetComponent<T>() ?? throw new InvalidOperationException($"{name} has no {typeof(T).Name}");

    /// <summary>Holds the pointer down at a canvas point (top-left pixels) for one frame.</summary>
    public void Press(Vector2 topLeft)
    {
        Runtime.Input.SetPointer(true, topLeft);
        Step();
    }

    /// <summary>Lets the pointer go at a canvas point for one frame.</summary>
    public void Release(Vector2 topLeft)
    {
        Runtime.Input.SetPointer(false, topLeft);
        Step();
    }

    public void Tap(Vector2 topLeft)
    {
        Press(topLeft);
        Release(topLeft);
    }

    public void Dispose() => Runtime.Dispose();
}
