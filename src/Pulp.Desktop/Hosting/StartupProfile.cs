using System.Runtime;
using Pulp.Desktop.Art;
using Pulp.Engine.Diagnostics;

namespace Pulp.Desktop.Hosting;

/// <summary>
/// The runtime's record of the methods a window run compiled while it started (its multicore JIT profile): the next
/// start compiles them on other threads before the main thread gets to them, some 25-50 ms sooner to the first
/// playable frame. Kept beside the art cache; a missing, stale or damaged record only means that start compiles as
/// usual and records anew.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "window.jitprofile";

    /// <summary>The folder beside the art cache (under XDG_CACHE_HOME, else ~/.cache).</summary>
    public static string DefaultDirectory =>
        Path.Combine(Path.GetDirectoryName(ArtCache.DefaultDirectory) ?? ArtCache.DefaultDirectory, "startup");

    /// <summary>Plays back the record in <paramref name="directory"/>, if there is one, and records this start.</summary>
    public static void Start(string directory)
    {
        try
        {
            Directory.CreateDirectory(directory);
            ProfileOptimization.SetProfileRoot(directory);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"startup profile: {e.Message}; this start compiles as usual");
        }
    }
}
