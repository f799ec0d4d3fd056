/*
 * Selects what ScriptPlayer does for each command.
 */
namespace Haymaker.Desktop.Scripting;

/// <summary>
/// No script word parses to Back.
/// </summary>
public enum ScriptCommandKind { Wait, Press, Move, Drag, Release, Tap, Screenshot, Log, Trace, Quit, Back }
