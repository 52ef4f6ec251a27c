using Hopscape.Engine;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.UI;

namespace Hopscape.Game;

/// <summary>
/// Alternates an interface image between two sprites (on and off) each time it is told to swap.
/// The settings toggles keep their look in step with their switch through it.
/// </summary>
public sealed class SpriteSwapper : Component
{
    public UIImage? image;
    public Sprite? onSprite;
    public Sprite? offSprite;
    public bool showsOn = true;

    protected override void Awake() => image ??= GetComponent<UIImage>();

    protected override void Start() => Show();

    public void Swap()
    {
        showsOn = !showsOn;
        Show();
    }

    private void Show()
    {
        if (image == null) return;
        var sprite = showsOn ? onSprite : offSprite;
        if (sprite is not null) image.Sprite = sprite;
    }
}
