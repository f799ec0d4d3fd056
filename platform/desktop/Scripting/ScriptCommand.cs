using System.Numerics;

namespace Haymaker.Desktop.Scripting;

/// <summary>
/// One line of a pointer script. Positions are in the 1080 × 1920 reference with the origin at the
/// bottom-left; times are already whole frames of 1/60 s.
/// </summary>
public readonly record struct ScriptCommand(ScriptCommandKind Kind, int Line, Vector2 At = default, bool HasPosition = false, int Frames = 0, string Text = "");
