using System.Text;

namespace Kiv.Platform;

/// <summary>
/// A terminal's writer that passes line ends and tabs and shows every other control character as
/// \xNN, so that a file name or a file's text quoted in a line can neither colour, move nor clear
/// the player's terminal. The program's own lines carry no control characters, so this changes
/// nothing else.
/// </summary>
public sealed class EscapingWriter : TextWriter
{
    readonly TextWriter m_inner;
    // A carriage return is a line end only when a line feed follows it; alone it would overwrite the line.
    bool m_pendingReturn;

    EscapingWriter(TextWriter inner) { m_inner = inner; }

    public override Encoding Encoding => m_inner.Encoding;

    /// <summary>Puts the escaping writer in front of standard output and standard error, once.</summary>
    public static void Install()
    {
        if (Console.Out is not SyncWrapped) Console.SetOut(new SyncWrapped(new EscapingWriter(Console.Out)));
        if (Console.Error is not SyncWrapped) Console.SetError(new SyncWrapped(new EscapingWriter(Console.Error)));
    }

    /// <summary>What the writer lets through of a text, for callers that write elsewhere.</summary>
    public static string Escape(string text)
    {
        var sw = new StringWriter();
        var w = new EscapingWriter(sw);
        w.Write(text);
        w.Flush();
        return sw.ToString();
    }

    public override void Write(char value)
    {
        if (m_pendingReturn)
        {
            m_pendingReturn = false;
            if (value == '\n') { m_inner.Write("\r\n"); return; }
            m_inner.Write("\\x0d");
        }
        if (value == '\r') m_pendingReturn = true;
        else if (value is '\n' or '\t' || !char.IsControl(value)) m_inner.Write(value);
        else m_inner.Write($"\\x{(int)value:x2}");
    }

    public override void Write(string? value)
    {
        if (value == null) return;
        bool plain = !m_pendingReturn;
        foreach (char c in value)
            if (c != '\n' && c != '\t' && char.IsControl(c)) { plain = false; break; }
        if (plain) m_inner.Write(value);
        else foreach (char c in value) Write(c);
    }

    public override void Write(char[] buffer, int index, int count) => Write(new string(buffer, index, count));

    public override void Flush()
    {
        if (m_pendingReturn)
        {
            m_pendingReturn = false;
            m_inner.Write("\\x0d");
        }
        m_inner.Flush();
    }

    /// <summary>One writer for every thread: the sound thread logs too.</summary>
    sealed class SyncWrapped : TextWriter
    {
        readonly TextWriter m_inner;
        public SyncWrapped(TextWriter inner) { m_inner = inner; }
        public override Encoding Encoding => m_inner.Encoding;
        public override void Write(char value) { lock (m_inner) m_inner.Write(value); }
        public override void Write(string? value) { lock (m_inner) m_inner.Write(value); }
        public override void Write(char[] buffer, int index, int count) { lock (m_inner) m_inner.Write(buffer, index, count); }
        public override void WriteLine(string? value) { lock (m_inner) { m_inner.Write(value); m_inner.Write(CoreNewLine); } }
        public override void Flush() { lock (m_inner) m_inner.Flush(); }
    }
}
