namespace Hopscape.Game;

/// <summary>
/// The game's sorting layers (content/ART.md), the values renderers take in
/// <c>SortingLayer</c>: lower draws first, and the gaps leave room for more.
/// </summary>
public static class Sorting
{
    public const int Background = -100;
    public const int BackWall = -50;
    public const int Tiles = -10;
    public const int Props = -5;
    public const int Default = 0;
    public const int Enemies = 5;
    public const int Player = 10;
    public const int Foreground = 100;
}
