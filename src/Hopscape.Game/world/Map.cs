using Hopscape.Engine;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The root of every level: its remembered items (their place in <see cref="objects"/> is their
/// saved id), the objects that reset after a hurt, and the start point where it puts the player.
/// </summary>
public sealed class Map : Singleton<Map>
{
    public List<GameObject> objects = new();
    public List<GameObject> lstReset = new();
    [NotCopied] public List<IResetObject> iReset = new();
    public Transform? playerStartPos;

    protected override void Start()
    {
        iReset = new List<IResetObject>(lstReset.Count);
        foreach (var o in lstReset)
            if (o != null && o.GetComponent<IResetObject>() is { } r) iReset.Add(r);
        if (playerStartPos is null || Singleton<Abstact_Player>.singleton is not { } player) return;
        player.Transform.Position = playerStartPos.Position;
        var start = new Vector2(playerStartPos.Position.X, playerStartPos.Position.Y);
        player.savePos = start;
        player.hideSavePos = start;
    }

    public void ResetObject()
    {
        foreach (var r in iReset) r.ResetObject();
    }
}
