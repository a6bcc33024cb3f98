namespace Foamride.Engine.Input;

/// <summary>A line of an input script that cannot be used; the message names the file, the line and what was expected.</summary>
public sealed class ScriptFormatException(string file, int line, string expected)
    : FormatException($"{file}:{line}: expected {expected}")
{
    public string File { get; } = file;
    public int Line { get; } = line;
}
