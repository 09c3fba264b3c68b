using Pulp.Engine.Core;
using Pulp.Engine.Input;
using Pulp.Engine.Rendering;

namespace Pulp.Engine.Demo;

/// <summary>Shakes the camera on its object when S is pressed.</summary>
[RequiresComponent(typeof(CameraShake))]
public sealed class ShakeOnKey : Component
{
    private CameraShake? _shake;

    protected override void Awake() => _shake = GetComponent<CameraShake>();

    protected override void Update()
    {
        if (Runtime.Input.GetKeyDown(Key.S)) _shake?.ShakeOnce(2f, 30f, 0f, 0.5f);
    }
}
