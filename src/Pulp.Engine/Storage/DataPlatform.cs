namespace Pulp.Engine.Storage;

/// <summary>Desktop families that differ in where per-user data lives.</summary>
public enum DataPlatform
{
    /// <summary>Linux and other XDG desktops.</summary>
    Linux,

    /// <summary>macOS.</summary>
    MacOS,

    /// <summary>Windows.</summary>
    Windows,
}
