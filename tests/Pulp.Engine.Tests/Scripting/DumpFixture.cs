/*
 * Gives the state dump a component whose fields, with their fixed initial values, range from
 * numbers, an enum and vectors to object references, collections and a delegate.
 */
using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Tests.Scripting;

public enum DumpMood { Calm, Busy }

/// <summary>A component with one field of every kind the dump has to handle.</summary>
internal sealed class DumpFixture : Component
{
    public int Count = 7;
    private float _speed = 2.5f;
    public float Broken = float.NaN;
    public DumpMood Mood = DumpMood.Busy;
    public Vector2 Aim = new(1, 2);
    public Vector3 Offset = new(1, 2, 3);
    public Color Tint = new(1, 0.5f, 0, 1);
    public GameObject? Friend;
    public Transform? Anchor;
    public UiText? Label;
    public List<int> Scores = new() { 3, 1 };
    public Sprite[] Pictures = { new("pics/a", "<svg/>", new Vector2(10, 10)) };
    public Dictionary<string, int> Table = new() { ["x"] = 1 };
    public Action Callback = () => { };
#pragma warning disable CS0649 // never set on purpose: the dump shows a null field
    public string? Nothing;
#pragma warning restore CS0649
    /// <summary>
    /// Declared as object, so the Version inside can be told only by its runtime type.
    /// </summary>
    public object Boxed = new Version(1, 2);
    /// <summary>
    /// The value sits in a backing field that has no declaration of its own here.
    /// </summary>
    public int AutoValue { get; set; } = 11;

    public float Speed => _speed;
}
