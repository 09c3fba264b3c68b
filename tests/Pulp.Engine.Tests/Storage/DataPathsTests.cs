/*
 * Checks how the data folder is chosen. ResolveFor works out the default from a platform, a
 * variable lookup and a home folder passed in, so the Linux, macOS and Windows cases run on any
 * machine, while Resolve takes an override and touches the real disk.
 */
using Pulp.Engine.Storage;

namespace Pulp.Engine.Tests.Storage;

public sealed class DataPathsTests
{
    /// <summary>
    /// An empty or relative XDG_DATA_HOME falls back to the home folder, and a trailing separator
    /// must not be doubled in the result.
    /// </summary>
    [Theory]
    [InlineData(DataPlatform.Linux, "XDG_DATA_HOME=/xdg/data", "/home/ann", "/xdg/data/pulp")]
    [InlineData(DataPlatform.Linux, "XDG_DATA_HOME=/xdg/data/", "/home/ann", "/xdg/data/pulp")]
    [InlineData(DataPlatform.Linux, "", "/home/ann", "/home/ann/.local/share/pulp")]
    [InlineData(DataPlatform.Linux, "XDG_DATA_HOME=", "/home/ann", "/home/ann/.local/share/pulp")]
    [InlineData(DataPlatform.Linux, "XDG_DATA_HOME=relative/data", "/home/ann", "/home/ann/.local/share/pulp")]
    [InlineData(DataPlatform.Linux, "", "/home/ann/", "/home/ann/.local/share/pulp")]
    [InlineData(DataPlatform.Linux, "LOCALAPPDATA=/win", "/home/ann", "/home/ann/.local/share/pulp")]
    [InlineData(DataPlatform.MacOS, "", "/Users/ann", "/Users/ann/Library/Application Support/Pulp")]
    [InlineData(DataPlatform.MacOS, "XDG_DATA_HOME=/xdg/data", "/Users/ann", "/Users/ann/Library/Application Support/Pulp")]
    [InlineData(DataPlatform.Windows, @"LOCALAPPDATA=C:\Users\ann\AppData\Local", @"C:\Users\ann", @"C:\Users\ann\AppData\Local\Pulp")]
    [InlineData(DataPlatform.Windows, @"LOCALAPPDATA=D:\Data\", @"C:\Users\ann", @"D:\Data\Pulp")]
    [InlineData(DataPlatform.Windows, "", @"C:\Users\ann", @"C:\Users\ann\AppData\Local\Pulp")]
    [InlineData(DataPlatform.Windows, "XDG_DATA_HOME=/xdg/data", @"C:\Users\ann", @"C:\Users\ann\AppData\Local\Pulp")]
    public void DefaultFolderFollowsPlatformConvention(DataPlatform platform, string environment, string home, string expected)
    {
        var variables = new Dictionary<string, string>(StringComparer.Ordinal);
        // "XDG_DATA_HOME=" becomes a variable that is set but empty, while "" adds nothing, so the
        // lookup returns null.
        if (environment.Length > 0)
        {
            int equals = environment.IndexOf('=');
            variables[environment[..equals]] = environment[(equals + 1)..];
        }

        string folder = DataPaths.ResolveFor(platform, name => variables.GetValueOrDefault(name), home);

        Assert.Equal(expected, folder);
    }

    [Fact]
    public void OverrideIsMadeAbsoluteAndCreated()
    {
        string target = Path.Combine(Path.GetTempPath(), "pulp-tests-" + Guid.NewGuid().ToString("N"), "data");
        // The override goes in relative to the current directory, so the result can equal the full
        // target only if it is resolved against that same directory.
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, target);
        try
        {
            string folder = DataPaths.Resolve(relative);

            Assert.Equal(Path.GetFullPath(target), folder);
            Assert.True(Path.IsPathFullyQualified(folder));
            Assert.True(Directory.Exists(folder));
        }
        finally
        {
            // Removes the unique parent and "data" with it. Neither is made by the test, so this
            // throws if Resolve created nothing.
            Directory.Delete(Path.GetDirectoryName(target)!, recursive: true);
        }
    }
}
