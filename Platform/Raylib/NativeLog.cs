using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Kiv.Platform.RaylibBackend;

/// <summary>
/// Routes raylib's own log lines (warnings and worse) to our warnings writer, or into a capture while
/// a shader builds, so that its compile log ends up in the one warning line about that shader.
/// </summary>
static class NativeLog
{
    static TextWriter s_err = TextWriter.Null;
    static StringBuilder? s_capture;

    public sealed class Scope : IDisposable
    {
        internal readonly StringBuilder m_text = new();
        public string Text => m_text.ToString();
        public void Dispose() { if (s_capture == m_text) s_capture = null; }
    }

    public static unsafe void Install(TextWriter? err)
    {
        s_err = err ?? TextWriter.Null;
        Raylib.SetTraceLogCallback(&OnLog);
    }

    public static Scope Capture()
    {
        var scope = new Scope();
        s_capture = scope.m_text;
        return scope;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static unsafe void OnLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string line = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (s_capture != null) s_capture.AppendLine(line);
            else if (level >= (int)TraceLogLevel.Warning) s_err.WriteLine("raylib: " + line);
        }
        catch (Exception)
        {
            // An exception must never unwind into native code.
        }
    }
}
