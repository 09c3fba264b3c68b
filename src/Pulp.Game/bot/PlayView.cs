using Pulp.Engine.Core;
using Pulp.Engine.Ui;
using Pulp.Game.Ads;
using Pulp.Game.Play;
using Pulp.Game.Ui;

namespace Pulp.Game.Bot;

/// <summary>What a player sees of the game, for the players in this folder: the panel on top and its way out, the
/// advert, the knife that waits, and whether play runs.</summary>
public static class PlayView
{
    /// <summary>The button that leaves a panel towards play (or the menu, from which a tap starts play).</summary>
    public static GameObject? WayOut(GameObject panel)
    {
        string name = panel.Name switch
        {
            "LevelCompletePanel" => "NextLevelButton",
            "FailPanel" => "NoThanksButton",
            "ExitPanel" => "ExitNoButton",
            "KnifeMenu" => ButtonManager.KnifeBackButton,
            "ShopPanel" => "ShopCloseButton",
            "SettingsPanel" => "SettingsCloseButton",
            "ControlsPanel" => "ControlsDoneButton",
            "EraseConfirmPanel" => "EraseNoButton",
            "RestoreConfirmPanel" => "RestoreNoButton",
            _ => "",
        };
        return FindUnder(panel, name);
    }

    /// <summary>The object of that name in <paramref name="root"/> or below it, active or not.</summary>
    public static GameObject? FindUnder(GameObject root, string name)
    {
        if (root.Name == name) return root;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var hit = FindUnder(root.GetChild(i), name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The panel or dialog drawn on top (the last shown), or null when none is shown.</summary>
    public static GameObject? TopPanel(Scene scene)
    {
        var gm = scene.FindObjectOfType<GameManager>();
        var panels = gm?.failPanel?.Parent;
        if (panels == null) return null;
        for (int i = panels.ChildCount - 1; i >= 0; i--)
        {
            var p = panels.GetChild(i);
            if (p.ActiveSelf && p.GetComponent<UiGroup>() is { Modal: true }) return p;
        }
        return null;
    }

    public static bool AdvertShowing(Scene scene) => scene.FindObjectOfType<HouseAdvertOverlay>()?.FullScreenShowing ?? false;

    /// <summary>Play runs: a level is under way, the knife waiting at the bottom will throw on a tap (once any drink
    /// has mixed), and nothing covers the field.</summary>
    public static bool IsPlaying(Scene scene)
    {
        var cam = Core.CameraParameters.Animator(scene);
        if (cam == null || cam.GetInteger(Core.CameraParameters.PlayState) != 1 || scene.EventSystem.ModalShown) return false;
        var waiting = WaitingKnife(scene);
        return waiting != null && waiting.gameStarted == 1;
    }

    [ThreadStatic] private static List<KnifeScript>? _knives;

    /// <summary>The knife not yet thrown, or null in the moment between a throw and its copy.</summary>
    public static KnifeScript? WaitingKnife(Scene scene)
    {
        var knives = _knives ??= new List<KnifeScript>(4);
        scene.FindObjectsOfType(knives);
        for (int i = 0; i < knives.Count; i++) if (!knives[i].thrown) return knives[i];
        return null;
    }
}
