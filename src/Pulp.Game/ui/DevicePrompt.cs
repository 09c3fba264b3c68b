using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Input;
using Pulp.Engine.Ui;

namespace Pulp.Game.Ui;

/// <summary>
/// A prompt that speaks of the device in hand: "Click…" for the mouse, "Press Space…" with a key cap for the keyboard,
/// "Press A…" with the pad's A button for a pad. It follows the last device used, from one frame to the next.
/// </summary>
public sealed class DevicePrompt : Component
{
    [SceneField] public UiText? text;
    /// <summary>The words for the pointer, the keyboard and the pad, in that order.</summary>
    [SceneField] public List<string> words = new();

    /// <summary>Everything the prompt may say, for preparing glyphs ahead.</summary>
    public string AllWords => string.Concat(words);
    /// <summary>The glyph shown beside the words for each device (none for the pointer, as a rule), in the same order.</summary>
    [SceneField] public List<GameObject?> glyphs = new();
    /// <summary>Where the words sit (their local x) for each device, leaving room for its glyph.</summary>
    [SceneField] public List<float> wordsX = new();
    /// <summary>The words' font size for each device (longer words, smaller letters).</summary>
    [SceneField] public List<float> wordsSize = new();

    private InputDevice _shown = (InputDevice)(-1);

    /// <summary>The prompt's words for <paramref name="device"/>.</summary>
    public static string Pick(InputDevice device, string pointer, string keyboard, string pad) => device switch
    {
        InputDevice.Keyboard => keyboard,
        InputDevice.Pad => pad,
        _ => pointer,
    };

    protected override void Start() => Show(Runtime.Input.LastDevice);

    protected override void Update()
    {
        var device = Runtime.Input.LastDevice;
        if (device != _shown) Show(device);
    }

    private void Show(InputDevice device)
    {
        _shown = device;
        int i = (int)device;
        if (text != null && i < words.Count)
        {
            text.Text = words[i];
            if (i < wordsSize.Count) text.FontSize = wordsSize[i];
            if (i < wordsX.Count)
            {
                var p = text.Transform.LocalPosition;
                text.Transform.LocalPosition = new Vector3(wordsX[i], p.Y, p.Z);
            }
        }
        for (int g = 0; g < glyphs.Count; g++) glyphs[g]?.SetActive(g == i);
    }
}
