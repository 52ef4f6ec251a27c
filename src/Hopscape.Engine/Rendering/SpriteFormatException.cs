namespace Hopscape.Engine.Rendering;

/// <summary>A problem in a text sprite, with the line it was found on (0 when it concerns the whole file).</summary>
public sealed class SpriteFormatException(int line, string message) : Exception(line > 0 ? $"line {line}: {message}" : message)
{
    public int Line { get; } = line;
}
