using Pulp.Engine.Core;
using Pulp.Engine.Ui;

namespace Pulp.Game.Ui;

/// <summary>The shop panel: its close button hides it.</summary>
public sealed class ShopController : Component
{
    [SceneField] public UiButton? closeButton;

    protected override void Start() => closeButton?.AddListener(ClosePanel);

    public void ClosePanel() => GameObject.SetActive(false);
}
