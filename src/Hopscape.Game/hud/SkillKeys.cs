using Hopscape.Engine;
using Hopscape.Engine.Input;
using Hopscape.Engine.UI;

namespace Hopscape.Game;

/// <summary>The keys of the skill pads: a skill with a key binding fires when that key goes down, if the character has it.</summary>
public sealed class SkillKeys : Component
{
    public UI_Manager? ui;

    protected override void Update()
    {
        if (ui?.skills is not { } set || Singleton<Abstact_Player>.singleton is not Player player || player.isDie) return;
        var mine = set.For(ui.playerKind < 0 ? 0 : ui.playerKind);
        var input = InputService.Current;
        for (int i = 0; i < mine.Count; i++)
        {
            var s = mine[i];
            if (s.Action is { } a && input.GetActionDown(a) && ui.skillPads.TryGetValue(s.Name, out var pad) && pad.ActiveInHierarchy)
                pad.GetComponent<HoldButton>()?.OnPress.Invoke(pad.GetComponent<HoldButton>()!);
        }
    }
}
