using Pulp.Desktop.Art;

namespace Pulp.Desktop.Hosting;

/// <summary>
/// <c>pulp icons DIR</c>: writes the game icon as pulp.png, pulp.ico and Pulp.icns, drawn from the game's art.
/// The packaging script uses it, so the icons always match the art they come from.
/// </summary>
internal static class IconsCommand
{
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Count != 1 || args[0].StartsWith('-'))
        {
            stderr.WriteLine(ErrorLine.Of("expected: pulp icons DIR"));
            return HostProgram.ExitUsage;
        }
        foreach (var path in IconFiles.WriteAll(args[0])) stdout.WriteLine(path);
        return HostProgram.ExitOk;
    }
}
