namespace Hopscape.Engine.Text;

public static class Languages
{
    public const int Count = 10;

    /// <summary>The language of a stored index; anything out of range is English.</summary>
    public static Language FromIndex(int index) => index is >= 0 and < Count ? (Language)index : Language.English;
}
