namespace Pulp.Engine.Storage;

/// <summary>
/// Finds the per-user folder for the save database and log: an explicit override, else the platform's
/// usual place for application data.
/// </summary>
public static class DataPaths
{
    /// <summary>The platform this process runs on; anything not Windows or macOS is treated as XDG.</summary>
    public static DataPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? DataPlatform.Windows
        : OperatingSystem.IsMacOS() ? DataPlatform.MacOS
        : DataPlatform.Linux;

    /// <summary>
    /// Returns the absolute data folder and makes sure it exists. <paramref name="overrideDir"/> wins when it
    /// is given (relative paths resolve against the working folder); null means the platform's usual place.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="overrideDir"/> is blank: an unset variable must not mean the player's real folder.</exception>
    /// <exception cref="IOException">The folder can't be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder can't be created.</exception>
    public static string Resolve(string? overrideDir)
    {
        string folder = Locate(overrideDir);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The absolute data folder as <see cref="Resolve"/> finds it, without creating anything.</summary>
    /// <exception cref="ArgumentException"><paramref name="overrideDir"/> is blank.</exception>
    public static string Locate(string? overrideDir)
    {
        if (overrideDir != null && string.IsNullOrWhiteSpace(overrideDir))
            throw new ArgumentException("the data folder can't be an empty path", nameof(overrideDir));
        string folder = overrideDir ?? ResolveFor(CurrentPlatform, Environment.GetEnvironmentVariable, HomeFolder());
        return Path.GetFullPath(folder);
    }

    /// <summary>
    /// The default data folder for <paramref name="platform"/>, given an environment lookup and the user's
    /// home folder. Pure, so every platform's rule can be checked from any machine.
    /// </summary>
    public static string ResolveFor(DataPlatform platform, Func<string, string?> environment, string home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(home);
        switch (platform)
        {
            case DataPlatform.Windows:
                string? local = environment("LOCALAPPDATA");
                string windowsBase = string.IsNullOrEmpty(local) ? Join(Join(home, "AppData", '\\'), "Local", '\\') : local;
                return Join(windowsBase, "Pulp", '\\');
            case DataPlatform.MacOS:
                return Join(Join(home, "Library", '/'), "Application Support/Pulp", '/');
            default:
                // XDG: a relative XDG_DATA_HOME is invalid and must be ignored.
                string? xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && xdg[0] == '/')
                    return Join(xdg, "pulp", '/');
                return Join(home, ".local/share/pulp", '/');
        }
    }

    private static string HomeFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            home = Environment.GetEnvironmentVariable("HOME") ?? string.Empty;
        return string.IsNullOrEmpty(home) ? AppContext.BaseDirectory : home;
    }

    // Joins with the target platform's separator rather than the running one's, so ResolveFor stays pure.
    private static string Join(string folder, string child, char separator)
    {
        string trimmed = separator == '\\' ? folder.TrimEnd('\\', '/') : folder.TrimEnd('/');
        return trimmed + separator + child;
    }
}
