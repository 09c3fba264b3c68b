namespace Pulp.Desktop.Tests.Packaging;

/// <summary>
/// The package tests run on their own, after the rest: building four packages takes every core for a minute or so,
/// which would slow the other window tests' frames past their time limits.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PackageCollection
{
    public const string Name = "Packages";
}
