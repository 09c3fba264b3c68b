using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Particles;
using Pulp.Engine.Physics;
using Pulp.Engine.Rendering;
using Pulp.Game.Core;
using Pulp.Game.Mixer;

namespace Pulp.Game.Tests.Support;

/// <summary>Fruit pieces made by hand and dropped straight into the real scene's mixer, each with its own juice colour.</summary>
public static class MixPieces
{
    /// <summary>
    /// A piece with a hidden splash (juice colour <paramref name="juice"/>) placed inside the mixer's opening, carrying
    /// its splash as a cut piece does.
    /// </summary>
    public static GameObject Drop(GameFixture g, string tag, Color juice)
    {
        var piece = g.Scene.CreateObject("TestPiece");
        piece.Tag = tag;
        var splash = g.Scene.CreateObject("Splash", piece);
        splash.SetActive(false);
        splash.AddComponent<ParticleEffect>().StartColor = juice;
        piece.AddComponent<FruitCutted>().splash = splash;
        piece.Transform.Position = g.Mixer.Transform.Position + new Vector3(0f, 0.2f, 0f);
        piece.AddComponent<Rigidbody2D>().GravityScale = 0f;
        var col = piece.AddComponent<CircleCollider2D>();
        col.IsTrigger = true;
        col.Radius = 0.1f;
        return piece;
    }

    /// <summary>Drops a counted piece and steps until the mixer took it in.</summary>
    public static GameObject Feed(GameFixture g, Color juice)
    {
        var piece = Drop(g, Tags.MixPiece, juice);
        Assert.True(g.StepUntil(() => piece.IsDestroyed, 0.5f), "the mixer never took the piece in");
        return piece;
    }

    /// <summary>A distinct colour per piece number.</summary>
    public static Color Juice(int k) => new(0.1f * (k + 1), 1f - 0.1f * k, 0.5f, 1f);
}
