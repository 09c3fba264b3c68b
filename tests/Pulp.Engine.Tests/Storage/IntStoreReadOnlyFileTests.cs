/*
 * Makes a save, sets the immutable flag on it with chattr, and checks that IntStore reads it,
 * takes changes in memory and leaves the file's bytes alone. The constructor closes its store
 * before the flag is set, so the values are in the file by then. _locked records whether the flag
 * took, so that Dispose knows to lift it.
 */
using System.Diagnostics;
using Pulp.Engine.Storage;
using Pulp.Engine.Tests.Diagnostics;

namespace Pulp.Engine.Tests.Storage;

/// <summary>A save file the game may read but not write: it plays on with what the file holds and says nothing is saved.</summary>
public sealed class IntStoreReadOnlyFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly string _path;
    private bool _locked;

    public IntStoreReadOnlyFileTests()
    {
        _path = _folder.File("progress.db");
        using IntStore store = IntStore.Open(_path);
        store.WriteInt("CurrentLevel", 8);
        store.WriteInt("CoinBalance", 3318);
    }

    public void Dispose()
    {
        // An immutable file can't be deleted, so the flag must come off before the folder goes.
        if (_locked) Chattr("-i", _path);
        _folder.Dispose();
    }

    [Fact]
    public void AFileThatCantBeWrittenIsReadAndEveryChangeStaysPending()
    {
        // The immutable flag holds even for root, which writes a file of mode 0444 all the same.
        if (!(_locked = Chattr("+i", _path))) return;
        byte[] before = File.ReadAllBytes(_path);

        using (var log = new LogCapture())
        using (IntStore store = IntStore.Open(_path))
        {
            Assert.Equal(8, store.ReadInt("CurrentLevel", 0));
            Assert.Equal(3318, store.ReadInt("CoinBalance", 0));
            Assert.Equal("the save file is read-only", store.SaveProblem);
            Assert.Contains(_path, Assert.Single(log.Lines));

            store.Flush();
            Assert.Equal(0, store.PendingWrites);
            store.WriteInt("CoinBalance", 3400);
            store.Flush();
            Assert.Equal(3400, store.ReadInt("CoinBalance", 0));
            // The flush can't write the change, so it stays counted here and doesn't drop to 0 as
            // after a normal save.
            Assert.Equal(1, store.PendingWrites);
        }

        Assert.Equal(before, File.ReadAllBytes(_path));
    }

    private static bool Chattr(string flag, string path)
    {
        try
        {
            // A missing chattr command makes Start throw Win32Exception, which counts as a
            // refusal, just like a non-zero exit code.
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true });
            p!.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
