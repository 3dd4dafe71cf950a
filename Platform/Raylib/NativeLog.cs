using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Kiv.Platform.RaylibBackend;

/// <summary>
/// Routes raylib's own log lines (warnings and worse) to our warnings writer, or into a capture while
/// a shader builds, so that its compile log ends up in the one warning line about that shader. Also
/// quiets the sound library's own complaints, which it prints straight to stderr.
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

    static IntPtr s_alsa;

    /// <summary>
    /// Without a sound card ALSA prints some 35 lines while the audio device is looked for; the game
    /// says "no audio device" in one. The handler is global to the library, which the audio device
    /// later loads by the same name and so shares.
    /// </summary>
    public static unsafe void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux() || s_alsa != IntPtr.Zero) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out s_alsa)) return;
        if (!NativeLibrary.TryGetExport(s_alsa, "snd_lib_error_set_handler", out IntPtr set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&OnAlsaError);
    }

    // The handler is variadic in C; its arguments past the format are never read here, which the C
    // calling conventions of Linux allow.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static unsafe void OnAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }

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
