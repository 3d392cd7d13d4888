using System.Text;

namespace App.Cli;

/// <summary>A console writer for lines that quote outside text (paths, npm's reasons): each line's control characters are escaped.</summary>
internal sealed class PrintableWriter(TextWriter inner) : TextWriter
{
    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => inner.Write(Printable.Escape(value.ToString()));

    public override void Write(string? value) => inner.Write(Printable.Escape(value));

    public override void WriteLine(string? value) => inner.WriteLine(Printable.Escape(value));

    public override void Flush() => inner.Flush();
}
