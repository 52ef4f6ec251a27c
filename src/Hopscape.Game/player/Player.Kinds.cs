using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Rendering;

namespace Hopscape.Game;

/// <summary>The character being played: its animator controller and its dash afterimage.</summary>
public partial class Player
{
    /// <summary>One controller per kind, indexed by <see cref="TypePlayer"/>.</summary>
    public List<AnimatorController> lstAnim = new();
    /// <summary>The afterimage sprite of each kind, beside <see cref="lstAnim"/>.</summary>
    public List<Sprite> lstGhost = new();
    public TypePlayer typePlayer;

    /// <summary>Gives the animator the controller of the current kind; a kind outside 0..3 changes nothing.</summary>
    public void ChangeAniPlayer()
    {
        int kind = (int)typePlayer;
        if (!PlayerKinds.Valid(kind)) return;
        if (kind >= lstAnim.Count)
        {
            Log.WarnOnce("player-lstAnim", $"player: no animator controller for kind {kind} ({lstAnim.Count} in lstAnim)");
            return;
        }
        ani.Controller = lstAnim[kind];
        if (ninjaGhosh is not null && kind < lstGhost.Count) ninjaGhosh.ghostSprite = lstGhost[kind];
    }

    /// <summary>The kind for this level load: a trial character when one is lent, else the saved selection.</summary>
    private void SelectKind()
    {
        ChangeAniPlayer();
        canDash = true;
        int kind = Prefs.HasKey(PlayerKinds.TrialKey) ? Prefs.GetInt(PlayerKinds.TrialKey) : SavedKind();
        typePlayer = (TypePlayer)kind;
        var ui = Singleton<UI_Manager>.singleton;
        if (ui is not null) ui.SetUpPlayer(kind);
        else ChangeAniPlayer();
    }

    /// <summary>The character chosen in the shop, from the saved progress; the courier where there is none.</summary>
    private static int SavedKind() => (int)(UserDataManager.instance?.userData.typePlayer ?? TypePlayer.datPlayer);
}
