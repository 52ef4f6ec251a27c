using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>Marks the death window's object.</summary>
public sealed class DieWindown : Component { }
