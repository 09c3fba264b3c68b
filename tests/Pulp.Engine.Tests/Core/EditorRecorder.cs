using Pulp.Engine.Core;

namespace Pulp.Engine.Tests.Core;

/// <summary>A <see cref="Recorder"/> that also runs while the scene is open in edit mode.</summary>
[RunInEditor]
internal sealed class EditorRecorder : Recorder
{
}
