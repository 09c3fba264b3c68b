/*
 * Tests the hash of the game state and the checker that compares a replay with it. Stepped gives
 * runtimes with the same start and steps, so a difference comes only from what a test changes. A
 * StateHash keeps the values of its last Take until the next one, and Format gives the text that
 * ReplayChecker.Check reads.
 */
using Pulp.Engine.Core;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Scripting;

namespace Pulp.Engine.Tests.Scripting;

public class StateHashTests
{
    private static GameRuntime Stepped(int frames)
    {
        var rt = TinyScene.Start();
        for (int i = 0; i < frames; i++) rt.Frame(1f / 60f);
        return rt;
    }

    [Fact]
    public void The_same_state_hashes_alike_and_a_field_moves_the_hash_and_its_objects_digest_only()
    {
        var a = new StateHash();
        var b = new StateHash();
        var rt1 = Stepped(3);
        var rt2 = Stepped(3);
        a.Take(rt1);
        b.Take(rt2);
        Assert.Equal(a.Format(), b.Format());

        // Only b is taken again, so a still holds the earlier state to compare with. No frame runs
        // in between, which keeps the change to one section.
        rt2.Scene.Find("Probe")!.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        b.Take(rt2);
        Assert.NotEqual(a.Hash, b.Hash);
        int differing = 0;
        for (int i = 0; i < a.SectionCount; i++) if (a.Section(i) != b.Section(i)) differing++;
        Assert.Equal(1, differing);
    }

    [Fact]
    public void The_sections_read_back_digest_as_the_hash_wrote_them()
    {
        var h = new StateHash();
        var rt = Stepped(2);
        rt.Store.WriteInt("Coins", 5);
        h.Take(rt);
        var sections = StateHash.Read(rt);
        Assert.Equal(h.SectionCount, sections.Count);
        for (int i = 0; i < sections.Count; i++) Assert.Equal(h.Section(i), sections[i].Digest());
        Assert.Equal("store", sections[1].Name);
        // Probe is last because TinyScene creates it last.
        Assert.Equal("Probe", sections[^1].Name);
    }

    [Theory]
    [InlineData("store", "store.Coins")]
    [InlineData("object", "Probe: position[0]")]
    [InlineData("time", "time, then Probe: position[0]")]
    public void A_checker_names_the_field_that_differs_from_the_recording(string what, string named)
    {
        // The "recording": the state after 61 frames with nothing changed; the replay changes one field on the way.
        var recorded = new StateHash();
        var rtRecorded = Stepped(60);
        var checker = new ReplayChecker();
        var rtReplay = Stepped(60);
        recorded.Take(rtRecorded);
        // Null means that the states match; this shows they were equal before the change.
        Assert.Null(checker.Check(rtReplay, recorded.Format()));

        rtRecorded.Frame(1f / 60f);
        rtReplay.Frame(1f / 60f);
        if (what == "store") rtReplay.Store.WriteInt("Coins", 9);
        else rtReplay.Scene.Find("Probe")!.Transform.LocalPosition = new System.Numerics.Vector3(4, 0, 0);
        // The game time leads the dump; a frozen moment in the replay alone makes it differ first.
        if (what == "time") rtReplay.Scene.Clock.Freeze(0.5f);
        // The freeze shows only once a frame runs: the recorded clock moves on and the frozen one
        // does not. Both runtimes step, so their frame numbers stay equal.
        if (what == "time") { rtRecorded.Frame(1f / 60f); rtReplay.Frame(1f / 60f); }
        recorded.Take(rtRecorded);
        Assert.Equal(named, checker.Check(rtReplay, recorded.Format()));
    }
}
