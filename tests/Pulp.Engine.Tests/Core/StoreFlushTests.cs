/*
 * Checks that a value written by a component reaches the database file by the end of the frame.
 * Saver writes its frame count, and the test reads the file by path instead of asking the store.
 */
using Pulp.Engine.Storage;
using Pulp.Engine.Tests.Storage;

namespace Pulp.Engine.Tests.Core;

public class StoreFlushTests
{
    /// <summary>
    /// Yields null when the row is missing, so an unwritten value fails the comparison with a
    /// number.
    /// </summary>
    private static long? OnDisk(string path) => RawDb.Scalar(path, "SELECT value FROM kv WHERE key = 'coins'") as long?;

    [Fact]
    public void Values_written_during_a_frame_are_on_disk_when_the_frame_returns()
    {
        using var folder = new TempFolder();
        var path = folder.File("save.db");
        using var t = new TestScene(s => s.CreateObject("Saver").AddComponent<Saver>(), store: IntStore.Open(path));

        t.Step(1);
        Assert.Equal(0, t.Runtime.Store.PendingWrites);
        Assert.Equal(1L, OnDisk(path));

        t.Step(2);
        Assert.Equal(0, t.Runtime.Store.PendingWrites);
        Assert.Equal(3L, OnDisk(path));
    }
}
