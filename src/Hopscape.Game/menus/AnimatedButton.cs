using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The start scene's pressable button: it answers the press itself, not the release, and fires its
/// click a tenth of a second later so the press can be seen first. Only the primary pointer presses
/// it (the interface never sends a secondary mouse button as a pointer).
/// </summary>
public sealed class AnimatedButton : Component, IPointerDownHandler
{
    public const float ClickDelay = 0.1f;

    public bool interactable = true;
    public UIEvent m_OnClick = new();
    public Animator? m_animator;

    private Vector2 restScale = Vector2.One;

    public UIEvent onClick
    {
        get => m_OnClick;
        set => m_OnClick = value;
    }

    protected override void Start() => m_animator = GetComponent<Animator>();

    public void OnPointerDown(PointerEventData e)
    {
        if (!interactable || !IsActiveAndEnabled) return;
        if (m_animator is { Controller: not null }) m_animator.SetTrigger("Pressed");
        else Squash();
        StopRoutine(nameof(InvokeOnClickAction));
        StartRoutine(Delayed(), nameof(InvokeOnClickAction));
    }

    private System.Collections.IEnumerator Delayed()
    {
        yield return Wait.Seconds(ClickDelay);
        Transform.LocalScale = restScale;
        InvokeOnClickAction();
    }

    /// <summary>Without an animator the press shows as the button shrinking a little until the click.</summary>
    private void Squash()
    {
        if (Transform.LocalScale.X > 0.95f) restScale = Transform.LocalScale;
        Transform.LocalScale = restScale * 0.92f;
    }

    public void InvokeOnClickAction() => m_OnClick.Invoke(this);
}
