namespace Hopscape.Engine.Text;

/// <summary>The game's ten languages, in the order of the language index stored in preferences.</summary>
public enum Language { English = 0, Vietnamese = 1, German = 2, Japanese = 3, Korean = 4, Portuguese = 5, Turkish = 6, Hindi = 7, Malay = 8, Indonesian = 9 }
