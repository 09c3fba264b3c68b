/*
 * Covers two components that place children, and what edit mode leaves running. ExecuteInEdit
 * lines a row up from its first child and names the others; StorePos works with a FruitGenerator
 * that records local positions at the start and restores them each frame. Row and Stored build
 * small scenes for these and return the fixture, which the calling test must dispose of. The last
 * test loads the main scene in a runtime with edit mode on, where the layout must work while the
 * knife and game manager stay idle.
 */
using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Engine.Storage;
using Pulp.Game.Ads;
using Pulp.Game.Content;
using Pulp.Game.Core;
using Pulp.Game.Motion;
using Pulp.Game.Play;
using Pulp.Game.Scenes;
using Pulp.Game.Tests.Support;

namespace Pulp.Game.Tests.Motion;

public class LayoutTests
{
    private static (GameFixture G, GameObject Row) Row(int children, Vector3 first)
    {
        var g = new GameFixture(loadScene: false);
        GameObject row = null!;
        g.Load(scene =>
        {
            row = scene.CreateObject("Row");
            row.AddComponent<ExecuteInEdit>();
            for (int i = 0; i < children; i++)
            {
                var c = scene.CreateObject("Child" + (char)('A' + i), row);
                // Only the first child gets a meaningful place; the others start far off, so a
                // correct row can only come from the component.
                c.Transform.Position = i == 0 ? first : new Vector3(40f + i, -7f, 0f);
            }
        });
        return (g, row);
    }

    [Fact]
    public void ChildrenLineUpLeftOfTheFirstAndTakeTheirPlaceNames()
    {
        var (g, row) = Row(4, new Vector3(2f, 0f, 0f));
        using var _ = g;
        g.Step();

        Assert.Equal(new Vector3(2f, 0f, 0f), row.GetChild(0).Transform.Position);
        Assert.Equal("ChildA", row.GetChild(0).Name);
        // Places run left from the first child in steps of 5: 2 - 5 = -3, 2 - 10 = -8, 2 - 15 =
        // -13.
        float[] xs = { -3f, -8f, -13f };
        for (int i = 1; i < 4; i++)
        {
            var c = row.GetChild(i);
            Assert.Equal(xs[i - 1], c.Transform.Position.X, 4);
            Assert.Equal(ExecuteInEdit.RowHeight, c.Transform.Position.Y, 4);
            Assert.Equal(ExecuteInEdit.NamePrefix + i, c.Name);
        }
    }

    [Fact]
    public void RowFollowsTheFirstChildWhenItMoves()
    {
        var (g, row) = Row(3, new Vector3(2f, 0f, 0f));
        using var _ = g;
        g.Step();
        row.GetChild(0).Transform.Position = new Vector3(10f, 4f, 0f);
        g.Step();
        // The row is measured again from the moved child: 10 - 5 = 5 and 10 - 10 = 0.
        Assert.Equal(5f, row.GetChild(1).Transform.Position.X, 4);
        Assert.Equal(0f, row.GetChild(2).Transform.Position.X, 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void RowOfOneOrNoneIsLeftAlone(int children)
    {
        var (g, row) = Row(children, new Vector3(2f, 5f, 0f));
        using var _ = g;
        g.Step(3);
        Assert.Equal(children, row.ChildCount);
        if (children == 1)
        {
            // A lone child keeps even its height of 5, so the row height is not forced on the
            // first child.
            Assert.Equal(new Vector3(2f, 5f, 0f), row.GetChild(0).Transform.Position);
            Assert.Equal("ChildA", row.GetChild(0).Name);
        }
    }

    private static (GameFixture G, GameObject Parent, FruitGenerator Generator) Stored()
    {
        var g = new GameFixture(loadScene: false);
        GameObject parent = null!;
        g.Load(scene =>
        {
            parent = scene.CreateObject("Fruit");
            // The parent is off the origin, so local and world positions differ and a mix-up
            // between them would show.
            parent.Transform.Position = new Vector3(1f, 1f, 0f);
            scene.CreateObject("P0", parent).Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            scene.CreateObject("P1", parent).Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
            // Added after the children are in place; it brings the FruitGenerator that is fetched
            // below.
            parent.AddComponent<StorePos>();
        });
        g.Step();
        return (g, parent, parent.GetComponent<FruitGenerator>()!);
    }

    [Fact]
    public void StoredPositionsAreRecordedWhenItStarts()
    {
        var (g, _, gen) = Stored();
        using var owned = g;
        Assert.Equal(new[] { new Vector3(0f, 1f, 0f), new Vector3(-1f, 0f, 0f) }, gen.storedPositions);
    }

    [Fact]
    public void MovedChildIsPutBackNextFrame()
    {
        var (g, parent, _) = Stored();
        using var owned = g;
        // Moved after the positions were recorded, so the next frame must undo it.
        parent.GetChild(1).Transform.LocalPosition = new Vector3(5f, 5f, 0f);
        g.Step();
        Assert.Equal(new Vector3(-1f, 0f, 0f), parent.GetChild(1).Transform.LocalPosition);
        // The world position is the parent's (1, 1) plus the local (-1, 0), which gives (0, 1).
        Assert.Equal(new Vector3(0f, 1f, 0f), parent.GetChild(1).Transform.Position);
    }

    [Fact]
    public void ChildrenTravelWithTheirParent()
    {
        var (g, parent, _) = Stored();
        using var owned = g;
        parent.Transform.Position = new Vector3(4f, -2f, 0f);
        g.Step();
        // Only local positions are held, so moving the parent carries the children along: (4, -2)
        // + (0, 1) = (4, -1), and (4, -2) + (-1, 0) = (3, -2).
        Assert.Equal(new Vector3(4f, -1f, 0f), parent.GetChild(0).Transform.Position);
        Assert.Equal(new Vector3(3f, -2f, 0f), parent.GetChild(1).Transform.Position);
    }

    [Fact]
    public void StorePosBringsItsGeneratorAndCannotLoseIt()
    {
        using var g = new GameFixture(loadScene: false);
        GameObject go = null!;
        g.Load(scene => go = scene.CreateObject("Fruit"));
        go.AddComponent<StorePos>();
        var gen = go.GetComponent<FruitGenerator>();
        Assert.NotNull(gen);
        // StorePos depends on the generator, so removing it is refused with an exception and the
        // same instance stays in place.
        Assert.Throws<InvalidOperationException>(() => go.RemoveComponent(gen!));
        Assert.Same(gen, go.GetComponent<FruitGenerator>());
    }

    [Fact]
    public void InEditModeTheLayoutRunsAndTheGameDoesNot()
    {
        using var runtime = new GameRuntime(IntStore.OpenInMemory(), 1, editMode: true);
        var progress = new SavedProgressStore(runtime.Store);
        // Knife 3 is stored as selected, so a knife that had started would not be expected to keep
        // the scene's knife_0 skin checked below.
        progress.WriteInt(SavedProgressStore.SelectedKnife, 3);
        // The services are registered before the scene loads, so its components can find them from
        // the start.
        runtime.Services.Set(progress);
        runtime.Services.Set<AdvertService>(new FakeAdvertService());
        runtime.Services.Set<AnalyticsService>(new RecordingAnalytics());
        runtime.LoadScene(new MainScene());
        for (int i = 0; i < 10; i++) runtime.Frame(GameFixture.Dt);
        var scene = runtime.Scene;

        var set = scene.FindIncludingInactive("FruitSet")!;
        // The first template is the anchor: the row is checked relative to it, so the test does
        // not depend on where the scene puts it.
        float anchorX = set.GetChild(0).Transform.Position.X;
        for (int i = 1; i < set.ChildCount; i++)
        {
            Assert.Equal(ExecuteInEdit.NamePrefix + i, set.GetChild(i).Name);
            Assert.Equal(anchorX - ExecuteInEdit.Spacing * i, set.GetChild(i).Transform.Position.X, 3);
        }

        // The knife never started: it kept its scene skin and a tap does nothing.
        var knife = scene.FindIncludingInactive("Knife")!.GetComponent<KnifeScript>()!;
        Assert.Same(Art.Get("knives/knife_0"), knife.GetComponent<SpriteRenderer>()!.Sprite);
        // One frame pressed and one released make a complete tap, so an idle knife cannot be
        // blamed on a half-finished press.
        runtime.Input.SetVirtualPress(true);
        runtime.Frame(GameFixture.Dt);
        runtime.Input.SetVirtualPress(false);
        runtime.Frame(GameFixture.Dt);
        Assert.Equal(0, knife.gameStarted);
        Assert.False(knife.thrown);
        // Nor did the game manager write its first-run values.
        Assert.Equal(new[] { SavedProgressStore.SelectedKnife }, runtime.Store.Snapshot().Select(kv => kv.Key));
    }
}
