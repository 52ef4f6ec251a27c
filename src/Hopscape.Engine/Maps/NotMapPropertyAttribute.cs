namespace Hopscape.Engine.Maps;

/// <summary>
/// Marks a public member that the game sets while it plays (or from the map object's id), not a
/// designer: the editor's object types leave it out. Run-time state marked [NotCopied] is left out too.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotMapPropertyAttribute : Attribute { }
