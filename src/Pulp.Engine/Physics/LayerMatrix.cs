// Which object layers collide: a symmetric 32 x 32 matrix and the collision filter it gives a collider's fixture.
// Apart from the world so the rule lives in one place; the world only reapplies it when it changes.
using Category = nkast.Aether.Physics2D.Dynamics.Category;

namespace Pulp.Engine.Physics;

/// <summary>
/// Object layer n is collision category bit n; each layer's mask holds the layers it collides with (every layer by
/// default). Triggers obey it too, since Aether makes no contact between filtered fixtures.
/// </summary>
internal sealed class LayerMatrix
{
    private readonly uint[] _layerMasks = new uint[32];

    public LayerMatrix() => Array.Fill(_layerMasks, uint.MaxValue);

    /// <summary>Sets whether layers <paramref name="a"/> and <paramref name="b"/> ignore each other, both ways.</summary>
    public void Set(int a, int b, bool ignore)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
        else
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
    }

    /// <summary>True when layers <paramref name="a"/> and <paramref name="b"/> ignore each other.</summary>
    public bool Ignores(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_layerMasks[a] & (1u << b)) == 0;
    }

    private static void CheckLayer(int layer)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0..31");
    }

    /// <summary>Gives the collider's fixture (if it has one) its layer's category and mask.</summary>
    public void Apply(Collider2D c)
    {
        if (c.Fixture == null) return;
        int layer = c.GameObject.Layer;
        c.Fixture.CollisionCategories = (Category)(int)(1u << layer);
        c.Fixture.CollidesWith = (Category)(int)_layerMasks[layer];
    }
}
