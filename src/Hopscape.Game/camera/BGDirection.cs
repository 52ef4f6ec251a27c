namespace Hopscape.Game;

/// <summary>The way an endlessly scrolling background moves.</summary>
public enum BGDirection
{
    down = 0,
    up = 1,
    left = 2,
    right = 3,
}
