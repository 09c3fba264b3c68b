using Pulp.Engine.Core;

namespace Pulp.Engine.Tests.Core;

/// <summary>Writes the number of frames it has seen to the saved store on every update.</summary>
internal sealed class Saver : Component
{
    private int _frames;

    protected internal override void Update() => Runtime.Store.WriteInt("coins", ++_frames);
}
