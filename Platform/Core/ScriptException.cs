/*
 * Carries a script's load or parse failure out of Script, with the script's name leading the
 * message.
 */
namespace Kiv.Platform;

public sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }
}
