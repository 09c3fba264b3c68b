using Pulp.Engine.Diagnostics;

namespace Pulp.Engine.Tests.Storage;

/// <summary>A fresh folder under the temp path, removed with everything in it on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Log.Quiet = true;
        Root = Path.Combine(Path.GetTempPath(), "pulp-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string File(string name) => Path.Combine(Root, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A handle still closing on another thread; the OS temp cleaner gets it later.
        }
    }
}
