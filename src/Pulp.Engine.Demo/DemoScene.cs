/*
 * Builds a demo scene in code, from pictures and a click sound supplied by two delegates. The
 * constructor only stores the delegates; Build calls them while it creates the camera, the UI
 * under one canvas and the physics objects in the world. Two private helpers make the picture and
 * text objects, and Build then adds behaviour components and hands them the labels, sounds and
 * effects they act on. An object must therefore exist before the component that refers to it is
 * wired, which sets much of the order in Build.
 */
using System.Numerics;
using Pulp.Engine.Audio;
using Pulp.Engine.Core;
using Pulp.Engine.Particles;
using Pulp.Engine.Physics;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Demo;

/// <summary>
/// A small scene that exercises every engine layer the host draws or drives: a spinning world sprite, a falling body
/// landing in a trigger zone (label and particle burst), a button bound by name, a slider on a sine, camera shake on S,
/// and a tap counter saved in the store. It draws with the pictures and the click it is handed, so it needs nothing
/// but the engine.
/// </summary>
public sealed class DemoScene : ISceneBuilder
{
    /// <summary>
    /// Called once for each use, not cached here: "ui/bar_bg" is asked for twice in one Build, for
    /// the slider's track and for the floor.
    /// </summary>
    private readonly Func<string, Sprite> _art;
    private readonly Func<AudioClip> _click;

    /// <param name="art">The picture of a name such as "ui/panel" or "fruits/apple_part".</param>
    /// <param name="click">The button's click, asked for when the scene is built.</param>
    public DemoScene(Func<string, Sprite> art, Func<AudioClip> click)
    {
        _art = art;
        _click = click;
    }

    /// <summary>The name the host opens the demo by (<c>--scene demo</c>).</summary>
    public const string SceneName = "demo";

    /// <summary>
    /// The same constant that Named compares with, so the name a scene is opened by and the name it
    /// reports can't drift apart. The comparison is exact: "demo" gives a builder, "Demo" gives
    /// null.
    /// </summary>
    public string Name => SceneName;

    /// <summary>The demo's builder if <paramref name="name"/> is its name, else null.</summary>
    public static DemoScene? Named(string name, Func<string, Sprite> art, Func<AudioClip> click) =>
        name == SceneName ? new DemoScene(art, click) : null;

    public void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.Background = Color.Hex("#1d2b3a");
        camera.AddComponent<CameraShake>();
        camera.AddComponent<AudioListener>();
        camera.AddComponent<ShakeOnKey>();

        var background = scene.CreateObject("Background");
        var bg = background.AddComponent<SpriteRenderer>();
        // The camera's PixelsPerMetre turns the canvas size in pixels into world metres, so the
        // camera has to be set up first. The factor 1.1 leaves 5 % to spare on each side.
        bg.Sprite = _art("background");
        // A little larger than the view, so a camera shake never shows its edges.
        bg.Size = new Vector2(Camera.CanvasWidth, Camera.CanvasHeight) * 1.1f / cam.PixelsPerMetre;
        // Far below the other orders set here: zone 5, ball 10, burst 20.
        bg.SortingOrder = -100;

        var orange = scene.CreateObject("Spinner");
        orange.Transform.LocalPosition = new Vector3(-1.2f, 1.0f, 0);
        var orangeSprite = orange.AddComponent<SpriteRenderer>();
        orangeSprite.Sprite = _art("fruits/orange_part");
        orangeSprite.Size = new Vector2(1.5f, 1.5f);
        orange.AddComponent<Spinner>().DegreesPerSecond = 60f;

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var panel = Image(scene, canvas, "Panel", _art("ui/panel"), new Vector2(0, 380), new Vector2(480, 150));
        // The panel is only a backdrop, so it is kept from being a pointer target. Image adds a
        // UiImage to each object it makes, so the lookup can't give null.
        panel.GetComponent<UiImage>()!.RaycastTarget = false;
        var title = Label(scene, panel, "Title", "Pulp engine demo", new Vector2(0, 28), 40f, bold: true);
        title.ShadowColor = new Color(0, 0, 0, 0.45f);
        title.Color = Color.Hex("#5a2d0c");
        var triggerLabel = Label(scene, panel, "TriggerLabel", "Waiting for the ball", new Vector2(0, -32), 28f);
        triggerLabel.Color = Color.Hex("#7a4a1c");

        // The starting text follows the format ClickCounter writes, so the first click turns
        // "Clicked 0" into "Clicked 1".
        var clickLabel = Label(scene, canvas, "ClickLabel", "Clicked 0", new Vector2(0, -150), 34f, bold: true);
        clickLabel.OutlineColor = Color.Hex("#1d2b3a");
        clickLabel.OutlineWidth = 2.5f;

        var button = Image(scene, canvas, "ClickButton", _art("ui/button_green"), new Vector2(0, -240), new Vector2(300, 96));
        var counter = button.AddComponent<ClickCounter>();
        counter.Label = clickLabel;
        var ui = button.AddComponent<UiButton>();
        // The binding takes the method's name as a string; nameof makes a rename of OnClicked
        // carry over to it or fail to compile.
        ui.OnClick.Add(new ButtonBinding(counter, nameof(ClickCounter.OnClicked)));
        var click = button.AddComponent<AudioSource>();
        click.Clip = _click();
        ui.ClickSound = click;
        var caption = Label(scene, button, "Caption", "Click me", new Vector2(0, 4), 34f, bold: true);
        caption.ShadowColor = new Color(0, 0.25f, 0, 0.6f);

        var sliderObject = scene.CreateObject("Slider", canvas);
        sliderObject.Transform.LocalPosition = new Vector3(0, -330, 0);
        sliderObject.AddComponent<UiRect>().Size = new Vector2(360, 40);
        var slider = sliderObject.AddComponent<UiSlider>();
        slider.Track = _art("ui/bar_bg");
        slider.Fill = _art("ui/bar_fill");
        slider.FillInset = 5f;
        // Sits on the same object as the UiSlider, which is added before it.
        sliderObject.AddComponent<SineSlider>();

        var tapsLabel = Label(scene, canvas, "TapsLabel", "Taps saved: 0", new Vector2(0, -390), 26f);
        var hint = Label(scene, canvas, "Hint", "Tap anywhere to count · S shakes the camera", new Vector2(0, -435), 20f);
        hint.Color = new Color(1, 1, 1, 0.8f);
        var recorder = scene.CreateObject("TapRecorder").AddComponent<TapRecorder>();
        recorder.Label = tapsLabel;

        // The zone sits on a floor, so the ball comes to rest inside it.
        var zone = scene.CreateObject("TriggerZone");
        zone.Transform.LocalPosition = new Vector3(1.2f, -0.6f, 0);
        zone.AddComponent<Rigidbody2D>().BodyType = BodyType.Static;
        var zoneBox = zone.AddComponent<BoxCollider2D>();
        zoneBox.Size = new Vector2(1.6f, 1.2f);
        // A trigger reports the ball without stopping it; the floor below is what holds the ball
        // up.
        zoneBox.IsTrigger = true;
        var zoneSprite = zone.AddComponent<SpriteRenderer>();
        zoneSprite.Sprite = _art("ui/tile_outline");
        zoneSprite.Size = new Vector2(1.6f, 1.2f);
        zoneSprite.SortingOrder = 5;

        var burstObject = scene.CreateObject("Splash", zone);
        var burst = burstObject.AddComponent<ParticleEffect>();
        burst.Sprite = _art("particles/drop");
        // Keeps the drops from spraying as soon as the scene starts; the effect is handed to
        // TriggerZone below.
        burst.PlayOnEnable = false;
        burst.Burst = 30;
        burst.StartColor = Color.Hex("#ffb020");
        burst.StartColorB = Color.Hex("#ff6a10");
        burst.RandomBetweenColors = true;
        burst.StartSize = new Vector2(0.12f, 0.24f);
        burst.StartSpeed = new Vector2(2f, 5f);
        burst.Lifetime = new Vector2(0.5f, 1.0f);
        burst.SortingOrder = 20;

        // Added last on the zone, once both the label in the panel and the burst exist to be
        // handed over.
        var zoneComponent = zone.AddComponent<TriggerZone>();
        zoneComponent.Label = triggerLabel;
        zoneComponent.Burst = burst;

        var floor = scene.CreateObject("Floor");
        // The floor's top is -1.35 + 0.15 = -1.2, which is also the zone's bottom, -0.6 - 0.6. A
        // ball of radius 0.3 rests with its centre at -0.9, inside the zone's span of -1.2 to 0.
        // Move or resize one of the three and the others must follow.
        floor.Transform.LocalPosition = new Vector3(1.2f, -1.35f, 0);
        floor.AddComponent<Rigidbody2D>().BodyType = BodyType.Static;
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(2.0f, 0.3f);
        var floorSprite = floor.AddComponent<SpriteRenderer>();
        floorSprite.Sprite = _art("ui/bar_bg");
        floorSprite.Size = new Vector2(2.0f, 0.3f);

        var ball = scene.CreateObject("Ball");
        ball.Transform.LocalPosition = new Vector3(1.2f, 2.8f, 0);
        // No BodyType is set, unlike the zone and the floor, which are Static; this is the body
        // that moves. It starts straight above the zone, at the same x of 1.2.
        ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().Radius = 0.3f;
        var ballSprite = ball.AddComponent<SpriteRenderer>();
        ballSprite.Sprite = _art("fruits/apple_part");
        // Twice the collider's radius, so the picture matches the shape that collides.
        ballSprite.Size = new Vector2(0.6f, 0.6f);
        ballSprite.SortingOrder = 10;
    }

    /// <summary>
    /// Returns the object rather than its UiImage, so that callers can hang labels and further
    /// components on it. The position is local to the parent.
    /// </summary>
    private static GameObject Image(Scene scene, GameObject parent, string name, Sprite sprite, Vector2 at, Vector2 size)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(at, 0);
        go.AddComponent<UiRect>().Size = size;
        go.AddComponent<UiImage>().Sprite = sprite;
        return go;
    }

    private static UiText Label(Scene scene, GameObject parent, string name, string text, Vector2 at, float size, bool bold = false)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(at, 0);
        // The box is 500 wide whatever the text, and its height follows the font: size 40 gives
        // 60. Callers space their labels by hand, so a larger font may need a new position.
        go.AddComponent<UiRect>().Size = new Vector2(500, size * 1.5f);
        var t = go.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Bold = bold;
        return t;
    }
}
