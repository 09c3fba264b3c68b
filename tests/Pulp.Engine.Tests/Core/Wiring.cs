using Pulp.Engine.Core;

namespace Pulp.Engine.Tests.Core;

/// <summary>Scene fields of every shape the copier handles, plus working state that a copy must not take over.</summary>
internal sealed class Wiring : Component
{
    [SceneField] public int Number;
    [SceneField] public string Text = "";
    [SceneField] public GameObject? Target;
    [SceneField] public Wiring? Peer;
    [SceneField] public Transform? Anchor;
    [SceneField] public int[] Values = Array.Empty<int>();
    [SceneField] public GameObject?[] Objects = Array.Empty<GameObject?>();
    [SceneField] public List<Component> Items = new();
    [SceneField] private int _secret;

    /// <summary>Working state: set at run time, never copied.</summary>
    public int Working;
    public List<int> Scratch = new();

    public int Secret
    {
        get => _secret;
        set => _secret = value;
    }
}
