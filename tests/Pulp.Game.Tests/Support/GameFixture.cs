using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Input;
using Pulp.Engine.Scripting;
using Pulp.Engine.Storage;
using Pulp.Engine.Ui;
using Pulp.Game.Ads;
using Pulp.Game.Core;
using Pulp.Game.Mixer;
using Pulp.Game.Play;
using Pulp.Game.Scenes;

namespace Pulp.Game.Tests.Support;

/// <summary>
/// The real main scene, headless: a runtime on an in-memory store with recording advert and analytics fakes,
/// stepped at a fixed 1/60 s, with taps and keys injected like a player would.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    public GameFixture(int seed = 1, IntStore? store = null, Action<SavedProgressStore>? seedStore = null, bool loadScene = true,
        bool houseAdverts = false)
    {
        Log.Quiet = true;
        Store = store ?? IntStore.OpenInMemory();
        Runtime = new GameRuntime(Store, seed);
        Progress = new SavedProgressStore(Store);
        Runtime.Services.Set(Progress);
        Adverts = new FakeAdvertService();
        Analytics = new RecordingAnalytics();
        if (houseAdverts)
        {
            House = new HouseAdvertService(Runtime);
            Runtime.Services.Set<AdvertService>(House);
        }
        else Runtime.Services.Set<AdvertService>(Adverts);
        Runtime.Services.Set<AnalyticsService>(Analytics);
        seedStore?.Invoke(Progress);
        if (loadScene) Runtime.LoadScene(new MainScene());
    }

    public IntStore Store { get; }
    public GameRuntime Runtime { get; }
    public SavedProgressStore Progress { get; }
    public FakeAdvertService Adverts { get; }
    /// <summary>The game's own adverts (with their close button), when the fixture was made with them.</summary>
    public HouseAdvertService? House { get; }
    public RecordingAnalytics Analytics { get; }
    public Scene Scene => Runtime.Scene;
    public float Time => (float)Scene.Clock.Time;

    public GameManager Game => Scene.FindObjectOfType<GameManager>()!;
    public GameFlow Flow => Scene.FindObjectOfType<GameFlow>()!;
    public KnifeScript Knife => Scene.FindObjectOfType<KnifeScript>()!;
    public MixerScript Mixer => Scene.FindObjectOfType<MixerScript>()!;

    /// <summary>The knife that waits (not thrown), or null.</summary>
    public KnifeScript? WaitingKnife
    {
        get
        {
            var all = new List<KnifeScript>();
            Scene.FindObjectsOfType(all);
            foreach (var k in all) if (!k.thrown) return k;
            return null;
        }
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(Dt);
    }

    /// <summary>Steps until <paramref name="condition"/> holds or the game time limit passes; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        float end = Time + maxSeconds;
        while (Time < end)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void StepSeconds(float seconds)
    {
        float end = Time + seconds;
        while (Time < end - 1e-5f) Step();
    }

    /// <summary>A tap with the pointer at a canvas point (top-left pixels): pressed this frame, released the next.</summary>
    public void Tap(float x = 270, float y = 300)
    {
        Runtime.Input.SetPointer(true, new Vector2(x, y));
        Step();
        Runtime.Input.SetPointer(false, new Vector2(x, y));
        Step();
    }

    /// <summary>A tap with Space: a press that touches no UI element.</summary>
    public void TapKey()
    {
        Runtime.Input.SetVirtualPress(true);
        Step();
        Runtime.Input.SetVirtualPress(false);
        Step();
    }

    public void Key(Key key)
    {
        Runtime.Input.SetKey(key, true);
        Step();
        Runtime.Input.SetKey(key, false);
        Step();
    }

    /// <summary>A pad button pressed for one frame and released the next.</summary>
    public void Pad(PadButton button)
    {
        Runtime.Input.SetPadConnected(true);
        Runtime.Input.SetPadButton(button, true);
        Step();
        Runtime.Input.SetPadButton(button, false);
        Step();
    }

    /// <summary>Shift+Tab pressed for one frame and released the next.</summary>
    public void ShiftTab()
    {
        Runtime.Input.SetKey(Pulp.Engine.Input.Key.Shift, true);
        Key(Pulp.Engine.Input.Key.Tab);
        Runtime.Input.SetKey(Pulp.Engine.Input.Key.Shift, false);
    }

    /// <summary>Delete, then YES on "Erase all progress?" once its pop-in is over: the erase as a player does it.</summary>
    public void EraseWithDelete()
    {
        Key(Pulp.Engine.Input.Key.Delete);
        Step(25);
        Click("EraseYesButton");
    }

    /// <summary>The path of the focused button, or null.</summary>
    public string? FocusName => Scene.EventSystem.Focused?.GameObject.Name;

    /// <summary>Clicks the active UI object with this name at its centre.</summary>
    public void Click(string name)
    {
        var go = Scene.Find(name) ?? throw new InvalidOperationException($"no active object named {name}");
        var rect = go.GetComponent<UiRect>() ?? throw new InvalidOperationException($"{name} has no UI rectangle");
        var c = rect.CanvasRect.Center;
        Tap(c.X, c.Y);
    }

    /// <summary>Loads a small scene built by <paramref name="build"/> in place of the current one.</summary>
    public void Load(Action<Scene> build) => Runtime.LoadScene(new LambdaScene(build));

    /// <summary>The main camera's play-state parameter: 1 while a level is played.</summary>
    public int PlayState => CameraParameters.Animator(Scene)!.GetInteger(CameraParameters.PlayState);

    /// <summary>Shows a panel and lets its pop-in run, so its buttons take presses.</summary>
    public void Show(GameObject panel, int frames = 30)
    {
        panel.SetActive(true);
        Step(frames);
    }

    /// <summary>Presses Space for one frame and releases it without stepping again; returns the game time of that frame.</summary>
    public float PressKeyOnce()
    {
        Runtime.Input.SetVirtualPress(true);
        Step();
        Runtime.Input.SetVirtualPress(false);
        return Time;
    }

    /// <summary>
    /// Plays an input script (the lines a <c>--input-script</c> file holds) from the fixture's first frame, exactly as
    /// the host does, and stops before frame <paramref name="untilFrame"/>.
    /// </summary>
    public void Play(string script, int untilFrame)
    {
        var runner = new ScriptRunner(InputScript.Parse(script));
        while (runner.Frame < untilFrame - 1 && runner.BeforeFrame(Runtime)) Runtime.Frame(Dt);
    }

    public GameObject Object(string name) => Scene.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object named {name}");

    public void Dispose() => Runtime.Dispose();
}
