using Pulp.Engine.Core;

namespace Pulp.Game.Ui;

/// <summary>A marker kept on tiles for scene layouts; it has no behaviour.</summary>
public sealed class KnifeSelDeactive : Component
{
}
