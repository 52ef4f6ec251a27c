namespace Hopscape.Engine.Content;

/// <summary>A text file from the content folder, read once.</summary>
public sealed class TextAsset : IAsset
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Name { get; }
    public string Text { get; }

    /// <summary>Reads content/<paramref name="relativePath"/>; a missing or unreadable file is reported and reads as empty.</summary>
    public static TextAsset Load(string relativePath)
    {
        try
        {
            var path = ContentRoot.Resolve(relativePath);
            return new TextAsset(relativePath, File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"content/{relativePath}: cannot read it ({ex.Message}); using empty text");
            return new TextAsset(relativePath, "");
        }
    }
}
