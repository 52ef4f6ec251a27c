using Microsoft.Xna.Framework;

namespace Hopscape.Engine.UI;

/// <summary>
/// A button: a click (down and up on it) runs <see cref="OnClick"/>, whose bindings can be written in
/// content or added in code and are carried by Instantiate. Its image, if any, is tinted by state.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public bool Interactable = true;
    public UIEvent OnClick = new();
    /// <summary>The image tinted by state; the image on the same object when left empty.</summary>
    public UIImage? TargetImage;
    public Color NormalColour = Color.White;
    public Color HighlightedColour = new(235, 235, 235);
    public Color PressedColour = new(190, 190, 190);
    public Color DisabledColour = new(150, 150, 150, 190);

    [NotCopied] private bool hovered, pressed;

    public bool IsInteractable => Interactable && IsActiveAndEnabled && UIGroups.IsInteractable(GameObject);

    protected override void Awake() => TargetImage ??= GetComponent<UIImage>();

    protected override void Start() => UIGroups.WarnIfUntouchable(this);

    protected override void LateUpdate() => Tint();

    private void Tint()
    {
        if (TargetImage is null) return;
        TargetImage.Colour = !IsInteractable ? DisabledColour : pressed ? PressedColour : hovered ? HighlightedColour : NormalColour;
    }

    /// <summary>Runs the click as if the button had been tapped (keyboard shortcuts, tests).</summary>
    public void Press()
    {
        if (IsInteractable) OnClick.Invoke(this);
    }

    public void OnPointerDown(PointerEventData e) { pressed = true; Tint(); }
    public void OnPointerUp(PointerEventData e) { pressed = false; Tint(); }
    public void OnPointerEnter(PointerEventData e) { hovered = true; Tint(); }
    public void OnPointerExit(PointerEventData e) { hovered = false; Tint(); }
    public void OnPointerClick(PointerEventData e) => Press();

    protected override void OnDisable() { hovered = pressed = false; }
}
