using Pulp.Engine.Scripting;

namespace Pulp.Desktop.Hosting;

/// <summary>
/// What <c>--replay FILE</c> starts from: the recording's header and its lines as a script, with the
/// <c>dump</c> and <c>screenshot</c> lines of <c>--input-script</c> added, and the fresh data folder it runs in.
/// </summary>
internal sealed class ReplaySetup
{
    private ReplaySetup(RecordingHeader header, InputScript script)
    {
        Header = header;
        Script = script;
    }

    public RecordingHeader Header { get; }
    public InputScript Script { get; }

    /// <summary>A data folder made for the replay (and removed after it); null when the command line gave one.</summary>
    public string? MadeFolder { get; private set; }

    /// <summary>Reads the recording and the additions.</summary>
    /// <exception cref="FormatException">The header can't be read: the message is the one line to show.</exception>
    /// <exception cref="InputScriptException">A line of the recording or of the additions is malformed.</exception>
    /// <exception cref="IOException">A file can't be read.</exception>
    public static ReplaySetup Load(string path, string? additions)
    {
        string text = SessionRecorder.WholeLines(File.ReadAllText(path));
        RecordingHeader header;
        try
        {
            header = RecordingHeader.Parse(text);
        }
        catch (FormatException e)
        {
            throw new FormatException($"{path} is not a recording this game can replay: {e.Message}");
        }
        var script = InputScript.Parse(text);
        if (additions != null)
        {
            string added = File.ReadAllText(additions);
            foreach (var c in InputScript.Parse(added).Commands)
                if (c.Kind is not (ScriptCommandKind.Dump or ScriptCommandKind.Screenshot))
                    throw new InputScriptException(c.Line, "a replay's --input-script may only add dump and screenshot lines");
            // Their frames interleave with the recording's; within a frame they come after its input.
            script = InputScript.Parse(text + "\n" + added);
        }
        return new ReplaySetup(header, script);
    }

    /// <summary>The folder the replay runs in: the one given, which must be empty, or a new one.</summary>
    /// <exception cref="FormatException">The folder given holds files.</exception>
    public string Folder(string? given)
    {
        if (given != null)
        {
            if (Directory.Exists(given) && Directory.EnumerateFileSystemEntries(given).Any())
                throw new FormatException($"--replay starts from the recording's saved values in an empty data folder; {given} is not empty");
            return given;
        }
        MadeFolder = Directory.CreateTempSubdirectory("pulp-replay-").FullName;
        return MadeFolder;
    }

    /// <summary>Removes the folder made for the replay.</summary>
    public void Clean()
    {
        if (MadeFolder == null) return;
        try { Directory.Delete(MadeFolder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a temporary folder; the system clears it */ }
    }
}
