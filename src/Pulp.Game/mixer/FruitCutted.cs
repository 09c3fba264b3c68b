using Pulp.Engine.Core;
using Pulp.Engine.Physics;

namespace Pulp.Game.Mixer;

/// <summary>On a cut fruit piece: 0.2 s after it appears it becomes a solid body on the pieces' layer, free of drag.</summary>
public sealed class FruitCutted : Component
{
    public const int PieceLayer = 8;
    public const float SolidDelay = 0.2f;

    /// <summary>The fruit this piece was cut from (set by the cut); the mixer counts only pieces of the fruit on screen.</summary>
    public GameObject? fruit;

    /// <summary>The splash this piece releases when it reaches the mixer.</summary>
    [SceneField] public GameObject? splash;

    protected override void Start() => Invoke(BecomeSolid, SolidDelay);

    public void BecomeSolid()
    {
        GameObject.Layer = PieceLayer;
        var body = GetComponent<Rigidbody2D>();
        if (body != null) body.LinearDrag = 0f;
        var col = GetComponent<Collider2D>();
        if (col != null) col.IsTrigger = false;
    }
}
