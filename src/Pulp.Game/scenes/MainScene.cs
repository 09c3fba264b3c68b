using Pulp.Engine.Audio;
using Pulp.Engine.Core;
using Pulp.Game.Ads;
using Pulp.Game.Fx;
using Pulp.Game.Mixer;
using Pulp.Game.Play;

namespace Pulp.Game.Scenes;

/// <summary>
/// The game's one scene: the play field (camera, fruit set, knife, mixer, drink, coin counter), the screen UI and the
/// advert controller. Object order matters only for find-by-type, which returns the earliest object.
/// </summary>
public sealed class MainScene : ISceneBuilder
{
    public string Name => "main";

    public void Build(Scene scene)
    {
        var kit = new SceneKit(scene);
        Layers.Configure(scene.Physics);

        var camera = Playfield.Camera(kit);
        Playfield.Background(kit);
        var gmObject = kit.Obj("GameManager");
        var gm = gmObject.AddComponent<GameManager>();
        var flow = kit.Obj("GameFlow").AddComponent<GameFlow>();
        flow.game = gm;
        flow.cameraAnimator = camera.GetComponent<Pulp.Engine.Animation.Animator>();
        flow.cameraShake = camera.GetComponent<Pulp.Engine.Rendering.CameraShake>();
        flow.cameraSound = camera.GetComponent<Pulp.Engine.Audio.AudioSource>();
        gm.flow = flow;
        var fruitSet = FruitTemplates.Build(kit, gm);
        var (coin, coinFx) = Playfield.Templates(kit);
        var mixer = Playfield.Kitchen(kit, coin);
        mixer.gameManager = gm;
        mixer.flow = flow;
        flow.mixer = mixer;
        Playfield.Walls(kit);
        var fail = Playfield.FailEffect(kit);
        var knife = Playfield.Knife(kit, fail).GetComponent<KnifeScript>()!;
        knife.flow = flow;
        // Built before its flow reference was set; its copies announce themselves.
        flow.KnifeArrived(knife);
        var counter = Playfield.CoinCounter(kit, coinFx);
        coin.GetComponent<CoinFlight>()!.counter = counter.GetComponent<CoinScript>();

        var ads = kit.Obj("AdvertController");
        ads.AddComponent<AdvertController>();

        var ui = new Screens(kit, flow, camera.GetComponent<AudioListener>(), counter.GetComponent<CoinScript>());
        ui.Build();
        ui.FocusRingCanvas();
        ui.PauseScreen();

        gm.scoreText = ui.Score;
        gm.levelText = ui.Level;
        gm.progressBar = ui.Bar;
        gm.fruitSet = fruitSet;
        gm.levelCompletePanel = ui.LevelComplete;
        gm.failPanel = ui.Fail;
        gm.backKeyPanel = ui.Exit;
        gm.panelButton = ui.ShopButton;
        gm.buttonPanel = ui.Shop;
    }
}
