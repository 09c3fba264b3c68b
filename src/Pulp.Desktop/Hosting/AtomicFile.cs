namespace Pulp.Desktop.Hosting;

/// <summary>
/// Writes a file beside its target and renames it over it, so a crash or a second game writing the same file never
/// leaves (or lets anyone read) a half-written one.
/// </summary>
internal static class AtomicFile
{
    /// <summary>Writes <paramref name="path"/> through <paramref name="write"/>; on failure the old file stays and the error is thrown.</summary>
    /// <exception cref="IOException">The file could not be written or moved into place.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder can't be written.</exception>
    public static void Write(string path, Action<Stream> write)
    {
        // A name of its own per writer, so two games writing at once don't write into each other's temporary file.
        string temp = path + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                write(file);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Best effort; a stray .tmp file is harmless.
        }
    }
}
