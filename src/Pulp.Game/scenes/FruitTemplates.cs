/*
 * Builds the fruit hierarchy that play draws on: one set object holding a row anchor and an
 * inactive template for each entry of the Kinds table. Build walks the table and calls
 * BuildTemplate, which makes the motor-driven core and calls BuildPart for each slot on the ring.
 * BuildPart makes a cuttable part, calls BuildPiece once per half, then stores the effect, halves
 * and label in the part's FruitBlastScript. Objects that belong to the moment of a cut are
 * switched off once filled in, so they wait for something to activate them.
 */
using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Physics;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Content;
using Pulp.Game.Core;
using Pulp.Game.Fx;
using Pulp.Game.Mixer;
using Pulp.Game.Motion;
using Pulp.Game.Play;

namespace Pulp.Game.Scenes;

/// <summary>
/// The fruit set: child 0 anchors the row (the first child is never spawned), then one inactive template per fruit.
/// Each template is a ring of cuttable parts around a spinning core; each part holds its cut effect, its two
/// halves and its cut label.
/// </summary>
internal static class FruitTemplates
{
    /// <summary>
    /// Table order is child order: entry i becomes child i + 1 of the set, after the anchor. Art is
    /// both the object's name and the prefix of its sprite paths, so a new entry needs matching
    /// _core, _part, _half_r and _half_l sprites. Fewer parts go with larger parts on a tighter
    /// ring: 4 parts use size 1.05 at radius 0.88, 6 use 0.92 or 0.95 at 0.97.
    /// </summary>
    public static readonly FruitKind[] Kinds =
    {
        new("orange", 6, 0.97f, 0.95f, Color.Hex("#ff9a1f"), Color.Hex("#ffd27a")),
        new("watermelon", 5, 0.93f, 1.0f, Color.Hex("#ff4d6d"), Color.Hex("#ffa3b3")),
        new("lemon", 6, 0.97f, 0.92f, Color.Hex("#ffe14d"), Color.Hex("#fff4b0")),
        new("apple", 4, 0.88f, 1.05f, Color.Hex("#f2564b"), Color.Hex("#ffd0a0")),
        new("kiwi", 5, 0.93f, 0.98f, Color.Hex("#8fd14f"), Color.Hex("#d8f5a8")),
        new("strawberry", 4, 0.88f, 1.05f, Color.Hex("#ff3d5a"), Color.Hex("#ffb0bd")),
    };

    public static GameObject Build(SceneKit kit, GameManager game)
    {
        var set = kit.Obj("FruitSet");
        set.AddComponent<ExecuteInEdit>();
        // Must come before the loop: a template added first would take child 0, the place that is
        // never spawned.
        kit.Obj("RowAnchor", set, -9f, MixerScript.FruitPosition.Y);
        foreach (var kind in Kinds) BuildTemplate(kit, set, kind, game);
        return set;
    }

    private static void BuildTemplate(SceneKit kit, GameObject set, FruitKind kind, GameManager game)
    {
        var root = kit.Obj(char.ToUpperInvariant(kind.Art[0]) + kind.Art.Substring(1), set, -14f, MixerScript.FruitPosition.Y);
        root.Layer = Layers.Fruit;
        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Dynamic;
        // Without gravity the dynamic body keeps its height while the hinge motor turns it; only
        // the cut halves fall.
        body.GravityScale = 0f;
        body.Mass = 3f;
        body.AngularDrag = 0.05f;
        var core = root.AddComponent<CircleCollider2D>();
        core.IsTrigger = true;
        core.Radius = 0.3f;
        var hinge = root.AddComponent<HingeJoint2D>();
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor2D(60f, 20000f);
        root.AddComponent<RandomRotation>().RotSpeed = new[] { -70f, 55f, 85f, -45f };
        root.AddComponent<StorePos>();
        SceneKit.Sprite(root, "fruits/" + kind.Art + "_core", 9, new Vector2(0.62f, 0.62f));

        for (int i = 0; i < kind.Parts; i++)
        {
            // Part 0 sits at the top and the rest follow at equal angles. With 4 parts and radius
            // 0.88, part 0 is at (0, 0.88) and part 1, a quarter turn on, at (-0.88, 0).
            float angle = MathF.Tau * i / kind.Parts + MathF.PI / 2f;
            BuildPart(kit, root, kind, i, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * kind.RingRadius, game);
        }
        root.SetActive(false);
    }

    private static void BuildPart(SceneKit kit, GameObject root, FruitKind kind, int index, Vector2 at, GameManager game)
    {
        float s = kind.PartSize;
        var part = kit.Obj("Part" + index, root, at.X, at.Y);
        // KnifeScript reacts to a hit by this tag, and Layers lets the knife meet the fruit layer,
        // so a part needs both to be cut.
        part.Tag = Tags.MarkTarget;
        part.Layer = Layers.Fruit;
        SceneKit.Sprite(part, "fruits/" + kind.Art + "_part", 10, new Vector2(s, s));
        var body = part.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Dynamic;
        body.GravityScale = 0f;
        body.Mass = 0.4f;
        var col = part.AddComponent<CircleCollider2D>();
        col.IsTrigger = true;
        // Scales with the sprite so that the hit area matches the art: 0.42 * 1.05 = 0.441 for an
        // apple part.
        col.Radius = 0.42f * s;
        var hinge = part.AddComponent<HingeJoint2D>();
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor2D(0f, 3000f);
        var blast = part.AddComponent<FruitBlastScript>();
        blast.gameManager = game;
        SceneKit.Audio(part, GameSounds.Cut, 0.9f);

        // The cut effect: juice burst, sparks and the hit-stop.
        var effect = kit.Obj("CutEffect", part);
        SceneKit.Burst(effect, "particles/blob", kind.Juice, kind.JuiceLight, 18,
            new Vector2(2f, 5.5f), new Vector2(0.14f, 0.3f), new Vector2(0.35f, 0.7f), -7f, 45).Drag = 2f;
        effect.AddComponent<HitStopOnEnable>();
        var sparks = kit.Obj("Sparks", effect);
        SceneKit.Burst(sparks, "particles/spark", Color.White, Color.White, 8,
            new Vector2(3f, 6f), new Vector2(0.16f, 0.3f), new Vector2(0.18f, 0.35f), 0f, 46).Drag = 4f;
        // Sparks is a child of the effect, so activating the effect alone starts both bursts and
        // the hit-stop.
        effect.SetActive(false);

        // The halves. The right one counts towards the drink, the left one only splashes.
        var pieceA = BuildPiece(kit, part, kind, "PieceA", Tags.MixPiece, "_half_r", +1);
        var pieceB = BuildPiece(kit, part, kind, "PieceB", Tags.SplashPiece, "_half_l", -1);

        // The cut label holder and its text.
        var label = kit.Obj("CutLabel", part);
        var rise = label.AddComponent<RiseAndFade>();
        var textObj = kit.Obj("Text", label);
        textObj.AddComponent<UiRect>().Size = new Vector2(160, 70);
        var text = textObj.AddComponent<UiText>();
        rise.text = text;
        text.Text = FruitBlastScript.CutPrefix + "1";
        text.FontSize = 48;
        text.Bold = true;
        text.Color = Color.White;
        // Deep enough under white for every juice colour, the pale lemon and kiwi included.
        text.OutlineColor = Color.Lerp(kind.Juice, Color.Black, 0.55f);
        text.OutlineWidth = 3f;
        label.SetActive(false);
        blast.effect = effect;
        blast.pieceA = pieceA;
        blast.pieceB = pieceB;
        blast.label = label;
        blast.text = text;
    }

    private static GameObject BuildPiece(SceneKit kit, GameObject part, FruitKind kind, string name, string tag, string art, int side)
    {
        float s = kind.PartSize;
        var piece = kit.Obj(name, part);
        // The tag differs by side, and no layer is set, unlike on the part. The half therefore
        // starts on the default layer, which meets the mixer but not the knife; on the fruit layer
        // it would be the other way round.
        piece.Tag = tag;
        SceneKit.Sprite(piece, "fruits/" + kind.Art + art, 12, new Vector2(s, s));
        var body = piece.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Dynamic;
        body.Mass = 3.4f;
        body.GravityScale = 1f;
        body.LinearDrag = 1.2f;
        body.AngularDrag = 0.3f;
        var col = piece.AddComponent<CircleCollider2D>();
        col.IsTrigger = true;
        col.Radius = 0.21f * s;
        // Side mirrors the collider onto the half that is drawn: for kiwi, 0.2 * 0.98 puts it at
        // +0.196 on the right half and -0.196 on the left.
        col.Offset = new Vector2(0.2f * s * side, 0f);
        col.Friction = 0.1f;
        col.Restitution = 0.15f;
        var cutted = piece.AddComponent<FruitCutted>();

        var splash = kit.Obj("Splash", piece);
        cutted.splash = splash;
        var fx = SceneKit.Burst(splash, "particles/drop", kind.Juice, kind.JuiceLight, 22,
            new Vector2(2.5f, 6f), new Vector2(0.1f, 0.22f), new Vector2(0.4f, 0.8f), -10f, 60);
        fx.SpreadDegrees = 110f;
        fx.Drag = 0.5f;
        fx.ReducedShare = 0.5f;
        SceneKit.Audio(splash, GameSounds.Splash, 0.7f, onEnable: true);
        // Switched off separately from the piece, so showing the half does not yet splash. The
        // splash sound plays on enable and comes with the burst.
        splash.SetActive(false);
        piece.SetActive(false);
        return piece;
    }
}
