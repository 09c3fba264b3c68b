using Pulp.Engine.Core;

namespace Pulp.Engine.Tests.Core;

/// <summary>A component another one cannot live without.</summary>
internal sealed class Partner : Component
{
}
