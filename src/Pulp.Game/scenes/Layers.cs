using Pulp.Engine.Physics;

namespace Pulp.Game.Scenes;

/// <summary>Physics layers of the main scene and which of them meet.</summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>Solid cut pieces (set by the pieces themselves 0.2 s after the cut).</summary>
    public const int Pieces = 8;
    public const int Knife = 9;
    public const int Coins = 10;
    public const int Counter = 11;
    public const int Funnel = 12;
    public const int Fruit = 13;
    public const int Mixer = 14;
    public const int Miss = 15;

    public static void Configure(PhysicsWorld2D world)
    {
        for (int a = 0; a < 32; a++)
            for (int b = a; b < 32; b++)
                world.IgnoreLayerCollision(a, b, true);
        void Meet(int a, int b) => world.IgnoreLayerCollision(a, b, false);
        Meet(Knife, Fruit);
        Meet(Knife, Miss);
        Meet(Pieces, Funnel);
        // Pieces pass through each other: a pile on the chute would hold the later ones back.
        Meet(Pieces, Mixer);
        // Freshly cut pieces are still triggers on the default layer; one that drops straight in still counts.
        Meet(Default, Mixer);
        Meet(Coins, Counter);
    }
}
