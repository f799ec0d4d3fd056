namespace Haymaker.Desktop.Scripting;

/// <summary>A line of a script that does not parse.</summary>
public readonly record struct ScriptError(string File, int Line, string Message)
{
    public override string ToString() => $"{File}:{Line}: {Message}";
}
