using Pulp.Engine.Core;

namespace Pulp.Engine.Tests.Core;

/// <summary>A component with nothing in it, to find objects by type.</summary>
internal sealed class Marker : Component
{
}
