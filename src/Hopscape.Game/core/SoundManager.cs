using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>Marks the object that holds the settings kit in a scene; it has no behaviour of its own.</summary>
public sealed class SoundManager : Component
{
}
