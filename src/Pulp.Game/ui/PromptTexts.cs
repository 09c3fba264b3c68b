namespace Pulp.Game.Ui;

/// <summary>The words of the prompts that follow the device in hand: for the pointer, the keyboard and a pad.</summary>
public static class PromptTexts
{
    public const string Play = "CLICK TO PLAY", PlayKeys = "PRESS SPACE TO PLAY", PlayPad = "PRESS A TO PLAY";
    public const string Throw = "Click to throw", ThrowKeys = "Press Space to throw", ThrowPad = "Press A to throw";
}
