using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>Marks the death window's object; <see cref="DieUI"/> beside it does the work.</summary>
public sealed class DieWindown : Component { }
