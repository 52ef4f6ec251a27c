using Hopscape.Engine;
using Hopscape.Engine.Input;
using Hopscape.Engine.UI;

namespace Hopscape.Game;

/// <summary>
/// The on-screen pads show only for a player who plays with them: they come up on any touch, or a
/// mouse press or drag in the play area, and go again at the next key or gamepad press, so on a
/// desktop they never cover the level. The preference "TouchControls" = 1 keeps them up.
/// While hidden they let every pointer through; the press that shows them already works them.
/// </summary>
public sealed class TouchControls : Component
{
    public const string AlwaysKey = "TouchControls";

    public float fadeSeconds = 0.2f;
    [NotCopied] private UIGroup group = null!;
    [NotCopied] private bool always;

    /// <summary>Whether the pads are up (or coming up); the climbing joystick follows this too.</summary>
    public bool Shown { get; private set; }

    protected override void Awake()
    {
        group = GetComponent<UIGroup>() ?? GameObject.AddComponent<UIGroup>();
        Apply(instant: true);
    }

    protected override void Start()
    {
        always = Prefs.GetInt(AlwaysKey, 0) == 1;
        Shown = always;
        Apply(instant: true);
    }

    protected override void Update()
    {
        var input = Runtime.Current.GetSystem<InputService>();
        if (input is not null && !always)
        {
            if (PlayAreaTouched(input)) Shown = true;
            else if (input.AnyKeyDown || input.AnyPadDown) Shown = false;
        }
        Apply(instant: false);
    }

    private static bool PlayAreaTouched(InputService input)
    {
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (!p.Down) continue;
            if (!p.IsMouse) { if (p.PressedThisFrame) return true; continue; }
            // A mouse on the HUD's own buttons is a desktop player using the mouse, not the pads.
            bool pressOrDrag = p.PressedThisFrame || p.Delta != default;
            if (pressOrDrag && Runtime.Current.GetSystem<UISystem>()?.IsPointerOverUI(p.Position) != true) return true;
        }
        return false;
    }

    private void Apply(bool instant) => Fade(group, Shown, instant ? 1 : Time.UnscaledDeltaTime / fadeSeconds);

    /// <summary>One step of a fade in or out; touches reach the group only while it is meant to show.</summary>
    public static void Fade(UIGroup group, bool show, float step)
    {
        group.Alpha = show ? Math.Min(1, group.Alpha + step) : Math.Max(0, group.Alpha - step);
        group.Interactable = group.BlocksRaycasts = show;
    }
}
