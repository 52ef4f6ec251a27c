using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// A hidden save marker: touching it moves the player's hidden save point, where a continue paid
/// with coins or a video resumes, to the object <see cref="savePos"/> names (not to the marker
/// itself, so the marker can sit where the player passes and the resume point somewhere safe).
/// </summary>
public sealed class HiddenSave : Component
{
    public GameObject? savePos;
}
