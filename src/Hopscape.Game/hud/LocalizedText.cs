using Hopscape.Engine;
using Hopscape.Engine.UI;

namespace Hopscape.Game;

/// <summary>
/// Puts a row of the language table into the label on the same object, in the player's language
/// and its font, when the label first comes up (the table's manager is running by then).
/// </summary>
public sealed class LocalizedText : Component
{
    public int textId;

    protected override void Start() => Apply();

    public void Apply()
    {
        var text = GetComponent<UIText>();
        var data = Singleton<DataInGameMng>.singleton;
        if (text is null || data == null || textId < 0 || textId >= data.languageData.Sheet1.Count) return;
        data.ChangeText(text, textId);
    }
}
