using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;

namespace Zubo.Game.Effects;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>A flip-book on an interface image: the next sprite every 1 / <see cref="fps"/> seconds of the physics clock while animating.</summary>
public sealed class SpriteAnimator : Component
{
    public Sprite[] spritesImages = Array.Empty<Sprite>();
    public float fps;
    public bool animating;

    [NotAuthored] private float timer;
    [NotAuthored] private int index;
    [NotAuthored] private Image? Image;

    /// <summary>The sprite shown last (or next, before the first change).</summary>
    public int Index => index;

    protected override void Awake()
    {
        Image = GetComponent<Image>();
        index = EffectRandom.Range(0, spritesImages.Length);
    }

    protected override void FixedUpdate()
    {
        if (!animating || spritesImages.Length == 0) return;
        timer += Time.DeltaTime;
        if (timer <= 1f / fps) return;
        timer = 0f;
        Show((index + 1) % spritesImages.Length);
    }

    /// <summary>Starts on a sprite chosen at random.</summary>
    public void StartAnimator()
    {
        Show(EffectRandom.Range(0, spritesImages.Length));
        animating = true;
    }

    /// <summary>Stops on the first sprite.</summary>
    public void DisableSpriteAnimator()
    {
        Show(0);
        animating = false;
    }

    private void Show(int i)
    {
        index = i;
        if (Image != null && i < spritesImages.Length) Image.Sprite = spritesImages[i];
    }
}
