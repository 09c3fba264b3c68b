using System.Text;

namespace Pulp.Desktop.Hosting;

/// <summary>
/// Standard output or error, opened on first use rather than when the writer is made: opening the console's writers
/// takes some 10 ms (its encoding, streams and writers), which <see cref="OpenAhead"/> spends on another thread while
/// the game starts.
/// </summary>
internal sealed class ConsoleWriter(bool error) : TextWriter
{
    private TextWriter Target => error ? Console.Error : Console.Out;

    /// <summary>Opens both writers on a thread of their own; a write that comes first waits for them. The thread first
    /// starts the thread pool, whose first task (the sounds') would otherwise wait on this thread for its threads and
    /// the task machinery to be made.</summary>
    public static void OpenAhead()
    {
        var thread = new Thread(static () =>
        {
            ThreadPool.UnsafeQueueUserWorkItem(static _ => { }, null);
            _ = Console.Out;
            _ = Console.Error;
        });
        thread.IsBackground = true;
        thread.Name = "console";
        thread.Start();
    }

    public override Encoding Encoding => Target.Encoding;

    public override void Write(char value) => Target.Write(value);

    public override void Write(string? value) => Target.Write(value);

    public override void Write(char[] buffer, int index, int count) => Target.Write(buffer, index, count);

    public override void WriteLine() => Target.WriteLine();

    public override void WriteLine(string? value) => Target.WriteLine(value);

    public override void Flush() => Target.Flush();
}
