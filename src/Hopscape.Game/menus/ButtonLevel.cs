using System.Collections;
using Hopscape.Engine;
using Hopscape.Engine.UI;

namespace Hopscape.Game;

/// <summary>
/// A level button of the planet carousel, named by its level number. Every level is played in the
/// one level scene, so "Level" + name means that level of the table: it is stored under "MapIndex"
/// and the level scene loads.
/// </summary>
public sealed class ButtonLevel : Component
{
    public UIText? levelText;
    public GameObject? loadingGameObject;
    public GameObject[] star = Array.Empty<GameObject>();

    protected override void Start()
    {
        if (levelText != null) levelText.Text = GameObject.Name;
    }

    public void ButtonLevelClick()
    {
        if (!int.TryParse(GameObject.Name, out int level)) return;
        StartRoutine(LoadAsynchronously(level), nameof(LoadAsynchronously));
    }

    private IEnumerator LoadAsynchronously(int level)
    {
        Prefs.SetInt(LoadMapMng.MapIndexKey, level);
        var load = Runtime.Current.Scenes.LoadAsync(GamePlayScene.SceneName);
        loadingGameObject?.SetActive(true);
        while (!load.IsDone) yield return null;
    }

    public void SetStarTrue(int n)
    {
        for (int i = 0; i < star.Length; i++) star[i].SetActive(i < n);
    }

    public void SetStarFalse()
    {
        foreach (var s in star) s.SetActive(false);
    }
}
