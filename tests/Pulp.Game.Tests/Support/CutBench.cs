using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Game.Play;

namespace Pulp.Game.Tests.Support;

/// <summary>Lone fruit parts for throws that must cut: copies of a real template's part, pinned where the test puts them.</summary>
public static class CutBench
{
    /// <summary>A copy of the first part of the first fruit template, on its own at (x, y).</summary>
    public static GameObject PlacePart(GameFixture g, float x, float y)
    {
        var template = g.Game.fruitSet!.GetChild(1).GetChild(0);
        return g.Scene.Instantiate(template, new Vector3(x, y, 0f), 0f);
    }

    /// <summary>Steps until the game's score changes (or the time runs out); returns the new score.</summary>
    public static int StepUntilScoreChanges(GameFixture g, float maxSeconds = 1f)
    {
        int before = g.Game.score;
        g.StepUntil(() => g.Game.score != before, maxSeconds);
        return g.Game.score;
    }

    public static FruitBlastScript Blast(GameObject part) => part.GetComponent<FruitBlastScript>()!;
}
