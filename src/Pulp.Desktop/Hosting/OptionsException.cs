namespace Pulp.Desktop.Hosting;

/// <summary>A command line the host can't act on; the message is shown after "error: ".</summary>
public sealed class OptionsException : Exception
{
    public OptionsException(string message) : base(message) { }
}
