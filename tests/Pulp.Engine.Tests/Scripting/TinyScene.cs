/*
 * Builds the small scene that the script, recording and hash tests share, with a fixed seed and an
 * in-memory store, so that each Start gives the same state and touches no saved data.
 */
using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Storage;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Tests.Scripting;

/// <summary>A canvas with one 200×100 button ("Go", centred 100 px above the middle) and an input probe.</summary>
internal sealed class TinyScene : ISceneBuilder
{
    public string Name => "tiny";

    public void Build(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = scene.CreateObject("Go", canvas);
        button.Transform.LocalPosition = new Vector3(0, 100, 0);
        button.AddComponent<UiRect>().Size = new Vector2(200, 100);
        button.AddComponent<UiImage>();
        button.AddComponent<UiButton>();
        // Has a rect but is inactive, so a click on it must fail.
        var hidden = scene.CreateObject("Hidden", canvas);
        hidden.AddComponent<UiRect>();
        hidden.SetActive(false);
        // Active but without a rect, the other case a click refuses.
        scene.CreateObject("Plain");
        scene.CreateObject("Probe").AddComponent<InputProbe>();
    }

    public static GameRuntime Start()
    {
        var rt = new GameRuntime(IntStore.OpenInMemory(), seed: 1);
        rt.LoadScene(new TinyScene());
        return rt;
    }
}
