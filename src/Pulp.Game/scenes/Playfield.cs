using System.Numerics;
using Pulp.Engine.Animation;
using Pulp.Engine.Audio;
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

/// <summary>The world part of the main scene: camera, backdrop, knife, walls and chute, mixer, drink, coins.</summary>
internal static class Playfield
{
    public static GameObject Camera(SceneKit kit)
    {
        var cam = kit.Obj("Main Camera", null, 0, 0, -10);
        cam.Tag = "MainCamera";
        var c = cam.AddComponent<Camera>();
        c.OrthographicSize = 5f;
        c.Background = Color.Hex("#7fd6c8");
        cam.AddComponent<CameraShake>();
        cam.AddComponent<AudioListener>();
        SceneKit.Audio(cam, GameSounds.Click, 0.8f);
        cam.AddComponent<Animator>().Controller = SceneAnimations.CameraStates();
        return cam;
    }

    /// <summary>The backdrop's size: the 5.625 × 10 m view plus a 0.625 m bleed on every side.</summary>
    public static readonly Vector2 BackdropSize = new(6.875f, 11.25f);

    public static void Background(SceneKit kit)
    {
        var bg = kit.Obj("Background");
        // The picture bleeds past the view on every side, so a shaking camera never shows past its edge.
        SceneKit.Sprite(bg, "background", -100, BackdropSize);
        // A soft glow behind the fruit draws the eye to the middle.
        var glow = kit.Obj("Glow", bg, 0, MixerScript.FruitPosition.Y);
        SceneKit.Sprite(glow, "particles/blob", -90, new Vector2(4.2f, 4.2f), new Color(1f, 1f, 0.92f, 0.35f));
        var pulse = glow.AddComponent<TrigonometricScale>();
        pulse.amplitude = new Vector3(0.05f, 0.05f, 0f);
        pulse.frequency = new Vector3(1.3f, 1.3f, 0f);
    }

    public static readonly Vector2 KnifeSize = new(0.36f, 1.39f);

    /// <summary>How far the waiting knife sways each side of the centre: it stays clear of the blender on the left.</summary>
    public const float KnifeSway = 0.9f;

    /// <summary>The blender's centre; its 1.65 m wide glass ends at x −1.155, left of the knife's furthest sway.</summary>
    public static readonly Vector2 MixerPosition = new(-1.98f, -3.05f);

    public static GameObject Knife(SceneKit kit, GameObject failEffect)
    {
        var knife = kit.Obj("Knife", null, KnifeScript.RestPosition.X, KnifeScript.RestPosition.Y);
        knife.Tag = Tags.KnifeTag;
        knife.Layer = Layers.Knife;
        // Drawn over the kitchen (blender, drink), so the waiting knife is never hidden behind the glass.
        SceneKit.Sprite(knife, "knives/knife_0", 32, KnifeSize);
        SceneKit.Audio(knife, GameSounds.Throw, 0.9f);
        var body = knife.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Kinematic;
        body.Mass = 1.5f;
        body.GravityScale = 0f;
        body.AngularDrag = 0f;
        var col = knife.AddComponent<BoxCollider2D>();
        col.IsTrigger = true;
        col.Size = new Vector2(0.2f, 1.25f);
        col.Offset = new Vector2(0f, 0.05f);
        var sway = knife.AddComponent<TrigonometricMovement>();
        sway.amplitude = new Vector3(KnifeSway, 0f, 0f);
        sway.frequency = new Vector3(1.9f, 0f, 0f);
        var ks = knife.AddComponent<KnifeScript>();
        ks.Circle = Art.Get("Circle");
        ks.failEffect = failEffect;
        for (int i = 0; i < SavedProgressStore.KnifeCount; i++) ks.knifeSkins.Add(Art.Get("knives/knife_" + i));
        return knife;
    }

    public static GameObject FailEffect(SceneKit kit)
    {
        var fail = kit.Obj("FailEffect");
        SceneKit.Audio(fail, GameSounds.Miss, 1f, onEnable: true);
        var flash = kit.Obj("Flash", fail);
        SceneKit.Sprite(flash, "ui/vignette", 150, BackdropSize, new Color(1f, 0.15f, 0.15f, 0f));
        flash.AddComponent<Animator>().Controller = SceneAnimations.Flash();
        flash.AddComponent<FullEffectsOnly>().target = flash.GetComponent<SpriteRenderer>();
        var shards = kit.Obj("Shards", fail, 0, 3.4f);
        SceneKit.Burst(shards, "particles/spark", Color.White, Color.Hex("#ff8a8a"), 16,
            new Vector2(2f, 5f), new Vector2(0.15f, 0.3f), new Vector2(0.3f, 0.6f), -4f, 140);
        // Built hidden: shown active, its miss sound and shards would play as the scene loads.
        fail.SetActive(false);
        return fail;
    }

    private static void Wall(SceneKit kit, GameObject parent, string name, Vector2 from, Vector2 to, float thickness, string? art = null)
    {
        var mid = (from + to) / 2f;
        var d = to - from;
        float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        var wall = kit.Obj(name, parent, mid.X, mid.Y);
        wall.Transform.LocalRotation = angle;
        wall.Layer = Layers.Funnel;
        var box = wall.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(d.Length(), thickness);
        box.Friction = 0f;
        box.Restitution = 0.1f;
        if (art != null) SceneKit.Sprite(wall, art, 8, new Vector2(d.Length() + 0.1f, 0.5f), new Color(1, 1, 1, 0.85f));
    }

    public static void Walls(SceneKit kit)
    {
        var field = kit.Obj("Playfield");
        Wall(kit, field, "WallLeft", new Vector2(-2.96f, 5.5f), new Vector2(-2.96f, -4.6f), 0.3f);
        Wall(kit, field, "WallRight", new Vector2(2.96f, 5.5f), new Vector2(2.96f, -4.6f), 0.3f);
        // The chute carries pieces from the right across to the mixer's open top on the left.
        Wall(kit, field, "Chute", new Vector2(2.95f, 1.6f), new Vector2(-1.5f, -1.9f), 0.16f, "chute");
        Wall(kit, field, "FunnelLeft", new Vector2(-2.9f, -0.9f), new Vector2(-2.35f, -2.0f), 0.16f);
        // Anything that still falls past lands on the counter and rolls to the mixer's foot.
        Wall(kit, field, "Counter", new Vector2(2.95f, -3.05f), new Vector2(-1.45f, -3.6f), 0.2f);

        var miss = kit.Obj("MissZone", field, 0, 3.6f);
        miss.Tag = Tags.MissZone;
        miss.Layer = Layers.Miss;
        var mz = miss.AddComponent<BoxCollider2D>();
        mz.IsTrigger = true;
        mz.Size = new Vector2(5.6f, 0.3f);
    }

    /// <summary>The drink and the mixer under one parent; returns the mixer.</summary>
    public static MixerScript Kitchen(SceneKit kit, GameObject coinTemplate)
    {
        var kitchen = kit.Obj("Kitchen");

        var drink = kit.Obj("Drink", kitchen, 1.95f, -3.3f);
        SceneKit.Sprite(drink, "glasses/glass_0", 30, new Vector2(1.05f, 1.5f));
        var rds = drink.AddComponent<RandomDrinkSprite>();
        rds.DrinkGlass = new[] { Art.Get("glasses/glass_0"), Art.Get("glasses/glass_1"), Art.Get("glasses/glass_2"), Art.Get("glasses/glass_3") };
        rds.burstSize = 3;
        rds.burstTemplate = coinTemplate;
        drink.AddComponent<Animator>().Controller = SceneAnimations.Drink();
        var replay = drink.AddComponent<ReplayOnDrink>();
        var drinkSound = kit.Obj("DrinkSound", drink);
        rds.burstSound = SceneKit.Audio(drinkSound, GameSounds.Coin, 0.8f);
        var served = kit.Obj("Served", drink);
        SceneKit.Audio(served, GameSounds.Drink, 0.9f, onEnable: true);
        SceneKit.Burst(served, "particles/spark", Palette.Gold, Color.White, 14,
            new Vector2(1.5f, 3.5f), new Vector2(0.14f, 0.28f), new Vector2(0.4f, 0.8f), -1f, 35);
        // The liquid behind the glass, tinted with the juice of the fruit that made the drink.
        var juice = kit.Obj("Juice", drink);
        var juiceSprite = SceneKit.Sprite(juice, "glasses/juice_0", 29, new Vector2(1.05f, 1.5f));
        var colour = drink.AddComponent<JuiceColour>();
        colour.juice = juiceSprite;
        colour.glassJuices = new[] { Art.Get("glasses/juice_0"), Art.Get("glasses/juice_1"), Art.Get("glasses/juice_2"), Art.Get("glasses/juice_3") };
        drink.SetActive(false);

        var mixer = kit.Obj("Mixer", kitchen, MixerPosition.X, MixerPosition.Y);
        mixer.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1f);
        mixer.Layer = Layers.Mixer;
        var holder = kit.Obj("Indicators", mixer, 0f, -1.05f);
        var lights = new List<GameObject>();
        for (int i = 0; i < 8; i++)
        {
            var light = kit.Obj("Light" + i, holder, -0.7f + 0.2f * i, 0f);
            SceneKit.Sprite(light, "indicator", 27, new Vector2(0.24f, 0.24f));
            lights.Add(light);
        }
        SceneKit.Sprite(mixer, "mixer", 25, new Vector2(2.2f, 3.0f));
        var script = mixer.AddComponent<MixerScript>();
        script.drink = drink;
        replay.mixer = script;
        colour.mixer = script;
        script.lights = lights;
        colour.firstLight = lights.Count > 0 ? lights[0].GetComponent<SpriteRenderer>() : null;
        var trigger = mixer.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector2(1.75f, 2.3f);
        trigger.Offset = new Vector2(0f, 0.2f);
        mixer.AddComponent<Animator>().Controller = SceneAnimations.Bump(MixerScript.PieceInTrigger, new Vector3(0.75f, 0.75f, 1f), 0.08f);
        SceneKit.Audio(mixer, GameSounds.Mixer, 0.9f);
        return script;
    }

    public static GameObject CoinCounter(SceneKit kit, GameObject effectTemplate)
    {
        var counter = kit.Obj("CoinCounter", null, 1.12f, 4.62f);
        counter.Layer = Layers.Counter;
        var label = kit.Obj("CoinLabel", counter, 0.86f, 0f);
        label.AddComponent<UiRect>().Size = new Vector2(110, 44);
        var t = label.AddComponent<UiText>();
        t.Text = "0";
        t.FontSize = 30;
        t.Bold = true;
        t.Color = Color.White;
        t.Align = TextAlign.Left;
        t.ShadowColor = new Color(0, 0, 0, 0.3f);
        // The pill behind is see-through; a solid outline keeps the digits readable over any backdrop.
        t.OutlineColor = Palette.Ink;
        t.OutlineWidth = 3f;
        var pill = kit.Obj("Pill", counter, 0.62f, 0f);
        SceneKit.Sprite(pill, "ui/hud_pill", 198, new Vector2(1.6f, 0.56f));
        var icon = kit.Obj("CoinIcon", counter);
        SceneKit.Sprite(icon, "coin", 200, new Vector2(0.56f, 0.56f));
        var cs = counter.AddComponent<CoinScript>();
        cs.coinEffect = effectTemplate;
        cs.label = t;
        var col = counter.AddComponent<CircleCollider2D>();
        col.IsTrigger = true;
        col.Radius = 0.32f;
        counter.AddComponent<Animator>().Controller = SceneAnimations.Bump(CoinScript.CoinCollectTrigger, Vector3.One, 0.25f);
        return counter;
    }

    /// <summary>Templates that are copied at run time; kept under an inactive holder so the originals never run.</summary>
    public static (GameObject Coin, GameObject CoinEffect) Templates(SceneKit kit)
    {
        var holder = kit.Obj("Templates", null, 0, -20f);
        var coin = kit.Obj("Coin", holder);
        coin.Tag = Tags.CoinPickup;
        coin.Layer = Layers.Coins;
        SceneKit.Sprite(coin, "coin", 210, new Vector2(0.44f, 0.44f));
        var body = coin.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Dynamic;
        body.GravityScale = 0f;
        body.Mass = 0.2f;
        var col = coin.AddComponent<CircleCollider2D>();
        col.IsTrigger = true;
        col.Radius = 0.2f;
        coin.AddComponent<CoinFlight>();

        var fx = kit.Obj("CoinSparkle", holder);
        SceneKit.Burst(fx, "particles/spark", Palette.Gold, Color.White, 10,
            new Vector2(1f, 3f), new Vector2(0.12f, 0.26f), new Vector2(0.3f, 0.6f), 0f, 220);
        SceneKit.Audio(fx, GameSounds.Coin, 0.7f, onEnable: true);
        holder.SetActive(false);
        return (coin, fx);
    }
}
