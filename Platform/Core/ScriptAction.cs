/*
 * Script.Parse picks one of these per command line; Script.Apply turns it into input or hands it
 * to the runner.
 */
namespace Kiv.Platform;

public enum ScriptAction { Press, Move, Release, Click, Back, Resize, Screenshot, Quit, Key, Wheel, Focus, Texts, Pad, Stick }
