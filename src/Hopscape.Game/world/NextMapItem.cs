using System.Collections;
using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The exit house at the end of a level. The player walking in opens its door ("end"); the last
/// frame of that animation calls <see cref="NextMap"/>, which records the level as finished, and
/// 2.5 s later the level's items are saved and the level-complete window opens.
/// </summary>
public sealed class NextMapItem : Component, ITriggerHandler
{
    public const string EndTrigger = "end";
    public const float WinPopDelay = 2.5f;
    public const float NextLevelDelay = 4f;
    /// <summary>The preference key of a level's star count: "Level" and the level number.</summary>
    public const string StarKeyPrefix = "Level";

    public Animator? ani;
    /// <summary>The win effect, hidden until the exit is reached.</summary>
    public GameObject? fxWin;
    /// <summary>The stars of this run are recorded.</summary>
    [NotCopied] public bool check;
    /// <summary>The exit has done its work for this load of the level; a second event is ignored.</summary>
    [NotCopied] public bool finished;

    public static string StarKey(int level) => StarKeyPrefix + level;

    void ITriggerHandler.OnTriggerEnter2D(Collider2D other)
    {
        if (finished || !other.CompareTag(Tags.Player)) return;
        if (ani != null && ani.Controller is not null) ani.SetTrigger(EndTrigger);
        else NextMap(); // no animation to wait for
    }

    /// <summary>
    /// The exit's event. Every key it writes changes in this one frame, so the store writes them
    /// together: the level stays the stored level, its stars and the unlocked next level.
    /// </summary>
    public void NextMap()
    {
        if (finished) return;
        finished = true;
        var loader = Singleton<LoadMapMng>.singleton;
        int n = loader != null ? loader.mapIndex : Prefs.GetInt(LoadMapMng.MapIndexKey, 1);
        Prefs.SetInt(LoadMapMng.MapIndexKey, n);
        fxWin?.SetActive(true);
        Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.finish, 1);
        Singleton<UI_Manager>.singleton?.OffControll(true);

        var gm = Singleton<GameManager>.singleton;
        int stars = gm != null ? gm.numberStar : 0;
        Prefs.SetInt(StarKey(n), stars);
        if (Singleton<UserDataManager>.singleton is { } progress)
        {
            if (progress.UserData.maxLevel < n)
            {
                progress.UserData.maxLevel = n;
                progress.SaveUserData();
            }
            if (!check)
            {
                progress.SetStarByLevel(n, stars);
                check = true;
            }
        }
        LogComplete(n, stars, gm);
        StartRoutine(WinPopUpdelay(WinPopDelay));
    }

    public const string CompleteEvent = "level_complete";

    /// <summary>The level's result as analytics see it (and a replay's check reads): the level, the countdown's seconds left, the coins taken in it and its stars.</summary>
    private static void LogComplete(int level, int stars, GameManager? gm)
    {
        var ui = Singleton<UI_Manager>.singleton;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        AnalyticsLog.Record(CompleteEvent, new Dictionary<string, string>
        {
            ["level"] = level.ToString(inv),
            ["time_left"] = (ui != null ? ui.GetSumTime() : 0).ToString(inv),
            ["coins"] = (gm != null ? gm.countGem : 0).ToString(inv),
            ["stars"] = stars.ToString(inv),
        });
    }

    /// <summary>Saves the level's items and opens the window; leaving the scene before that saves nothing.</summary>
    public IEnumerator WinPopUpdelay(float time)
    {
        yield return Wait.Seconds(time);
        // The player chose to leave in the meantime (the loading image is up): the level is left as it was.
        if (Singleton<UI_Manager>.singleton is { IsLeaving: true }) yield break;
        Singleton<LoadMapMng>.singleton?.SaveMapStatus();
        Singleton<UI_Manager>.singleton?.ShowWinInfor();
        TamselBridge.instance?.ShowInterstitial();
    }

    public void LoadNextMap() => StartRoutine(NextLevelOn(NextLevelDelay));

    public IEnumerator NextLevelOn(float time)
    {
        yield return Wait.Seconds(time);
        Singleton<SoundMng>.singleton?.StopLoopTime();
        Singleton<UI_Manager>.singleton?.OffControll(false);
        Singleton<LoadMapMng>.singleton?.LoadNextMap();
    }

    /// <summary>The house (two tiles wide, its feet on the point) with the sparkle above its roof.</summary>
    public static GameObject Create()
    {
        // The box is only the doorway: the player has to walk up to the door.
        var go = LevelObjects.TriggerProp("LevelEnd", Tags.HouseWin, new Vector2(0.6f, 1.6f), new Vector2(0.1f, 0.9f), "props/exit_house/idle_0");
        var ani = go.AddComponent<Animator>();
        ani.Controller = AnimationLibrary.Shared.Get("exit_house");
        var item = go.AddComponent<NextMapItem>();
        item.ani = ani;

        var fx = new GameObject("WinFx");
        fx.Transform.SetParent(go.Transform, false);
        fx.Transform.LocalPosition = new Vector3(0, 2.9f, 0);
        var fr = fx.AddComponent<SpriteRenderer>();
        fr.Sprite = SpriteLibrary.Shared.Get("props/win_fx/0");
        fr.SortingLayer = Sorting.Props;
        fr.OrderInLayer = 1;
        fx.AddComponent<Animator>().Controller = AnimationLibrary.Shared.Get("win_fx");
        fx.SetActive(false);
        item.fxWin = fx;
        return go;
    }
}
