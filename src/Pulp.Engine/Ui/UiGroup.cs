using Pulp.Engine.Core;

namespace Pulp.Engine.Ui;

/// <summary>Fades a UI subtree as one (alpha multiplies every element below) and can make it ignore presses.</summary>
public sealed class UiGroup : Component
{
    [SceneField] public float Alpha = 1f;
    [SceneField] public bool Interactable = true;
}
