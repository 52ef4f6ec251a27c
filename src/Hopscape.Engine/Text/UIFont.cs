namespace Hopscape.Engine.Text;

/// <summary>
/// A font as content refers to it: the font chain of one language. A label given a font draws in
/// that language's chain, so a table of ten fonts, one per language, is ten of these.
/// </summary>
public sealed class UIFont : IAsset
{
    private static readonly UIFont[] All = Enumerable.Range(0, Languages.Count).Select(i => new UIFont((Language)i)).ToArray();

    private UIFont(Language language) => Language = language;

    public Language Language { get; }

    public static UIFont For(Language language) => All[(int)Languages.FromIndex((int)language)];

    public override string ToString() => $"{Language} font";
}
