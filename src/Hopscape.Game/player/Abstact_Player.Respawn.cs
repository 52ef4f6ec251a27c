using System.Globalization;
using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// What every hurt does besides the death, and the respawn the death window asks for: back at the
/// save point or at the hidden save point, visible, solid and on the hurtable layer again.
/// </summary>
public abstract partial class Abstact_Player
{
    /// <summary>
    /// The reset after every hurt, a death or not, and also one that comes during a death: the
    /// death sound, the rope let go, the player stopped, the level's resettable objects back at their
    /// start, the interstitial check and the "play_level" event of the level being played.
    /// </summary>
    public void ResetPlayer()
    {
        Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.playerDie, 1);
        ResetSwing();
        rb.Velocity = Vector2.Zero;
        jump = false;
        playerStatus = PlayerStatus.idle;
        isMoveRight = isMoveLeft = false;
        Singleton<Map>.singleton?.ResetObject();
        TamselBridge.PlayerHurt();
        TamselBridge.LogEvent(HurtEventName(CurrentLevel()));
    }

    /// <summary>The analytics event of a hurt in level <paramref name="level"/>: "play_level" and the number.</summary>
    public static string HurtEventName(int level)
    {
        if (level < 0) return Name(level);
        var names = hurtEventNames;
        if (level >= names.Length) Array.Resize(ref names, Math.Max(level + 1, names.Length * 2));
        // Every death raises it: each level's name is built once (a race builds the same text twice, harmlessly).
        var name = names[level] ??= Name(level);
        hurtEventNames = names;
        return name;

        static string Name(int level) => "play_level" + level.ToString(CultureInfo.InvariantCulture);
    }

    private static string?[] hurtEventNames = new string?[16];

    /// <summary>The level being played: the loader's number, or the stored one where there is no loader (the course).</summary>
    private static int CurrentLevel()
        => Singleton<LoadMapMng>.singleton is { } loader ? loader.mapIndex : Prefs.GetInt(LoadMapMng.MapIndexKey, 1);

    /// <summary>Puts the player on the last save point.</summary>
    public void ReturnToCheckPoint() => Transform.Position = new Vector3(savePos, 0);

    /// <summary>Puts the player on the last hidden save point, released and with the animator restarted.</summary>
    public void ReturnToSpecialPoint()
    {
        Transform.Position = new Vector3(hideSavePos, 0);
        jump = false;
        isMoveRight = isMoveLeft = false;
        ani.Enabled = false;
        ani.Enabled = true;
        isDie = false;
    }

    /// <summary>Body, sprite, colliders and layer as a living player has them; the input blocker goes.</summary>
    public void ResetPlayerAfterDie()
    {
        rb.BodyType = BodyType2D.Dynamic;
        Singleton<UI_Manager>.singleton?.SetOffControll(false);
        if (spriteRenderer != null) spriteRenderer.Enabled = true;
        BoxCollEnable(true);
        GameObject.Layer = Layers.Player;
    }

    public void BoxCollEnable(bool isEnable)
    {
        foreach (var c in boxsColl) c.Enabled = isEnable;
    }
}
