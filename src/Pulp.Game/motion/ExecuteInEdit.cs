using System.Globalization;
using System.Numerics;
using Pulp.Engine.Core;

namespace Pulp.Game.Motion;

/// <summary>
/// Lines the children up in a row going left from the first child, 5 units apart at height 1.8, and names them by
/// their place in the row. Runs in edit mode too, so the row holds while the scene is being laid out.
/// </summary>
[RunInEditor]
public sealed class ExecuteInEdit : Component
{
    public const string NamePrefix = "Fruit";
    public const float Spacing = 5f;
    public const float RowHeight = 1.8f;

    private string[] _names = Array.Empty<string>();

    protected override void Update()
    {
        int count = GameObject.ChildCount;
        if (_names.Length < count) Array.Resize(ref _names, count);
        for (int i = 1; i < count; i++)
        {
            float x = GameObject.GetChild(i - 1).Transform.Position.X;
            var child = GameObject.GetChild(i);
            child.Transform.Position = new Vector3(x - Spacing, RowHeight, 0f);
            // Cache the name texts so the per-frame rename does not allocate.
            _names[i] ??= NamePrefix + i.ToString(CultureInfo.InvariantCulture);
            child.Name = _names[i];
        }
    }
}
