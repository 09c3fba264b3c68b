using System.Globalization;
using System.Text;

namespace Pulp.Desktop.Hosting;

/// <summary>
/// The one form of an error on stderr: <c>error: </c> and one line of printable text. Messages echo what the user gave
/// (arguments, paths, script lines), which can hold escape sequences that repaint a terminal or a newline that fakes a
/// second message; each such character is written as an escape, and an echoed value longer than
/// <see cref="MaxValueLength"/> characters is cut.
/// </summary>
internal static class ErrorLine
{
    public const int MaxValueLength = 200;
    private const int MaxLineLength = 4 * MaxValueLength;

    /// <summary>The line to print for <paramref name="message"/>.</summary>
    public static string Of(string message) => "error: " + Clean(message);

    /// <summary>
    /// <paramref name="text"/> on one printable line: control characters escaped (<c>\n</c>, <c>\e</c>, <c>\x07</c> …),
    /// every run of non-blank characters cut at <see cref="MaxValueLength"/>, the whole at four times that.
    /// </summary>
    public static string Clean(string text)
    {
        var b = new StringBuilder(Math.Min(text.Length, MaxLineLength) + 16);
        int run = 0;
        foreach (char c in text)
        {
            if (b.Length >= MaxLineLength)
            {
                b.Append('…');
                break;
            }
            run = c == ' ' ? 0 : run + 1;
            if (run > MaxValueLength)
            {
                if (run == MaxValueLength + 1) b.Append('…');
                continue;
            }
            switch (c)
            {
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                case '\u001b': b.Append("\\e"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029')
                        b.Append(c <= 0xFF ? "\\x" + ((int)c).ToString("x2", CultureInfo.InvariantCulture) : "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        b.Append(c);
                    break;
            }
        }
        return b.ToString();
    }
}
