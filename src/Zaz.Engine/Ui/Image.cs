namespace Zaz.Engine;

/// <summary>Draws a sprite (or a solid colour when there is none) over the element's rectangle.</summary>
public sealed class Image : Graphic
{
    float fillAmount = 1;
    Sprite? sprite;
    string? spriteName;

    /// <summary>The picture drawn; one given by <see cref="SpriteName"/> is found in the stage's sprites once the image is on a stage.</summary>
    public Sprite? Sprite
    {
        get => sprite ??= spriteName != null ? Stage?.Services.Find<ISpriteLookup>()?.Find(spriteName) : null;
        set
        {
            sprite = value;
            spriteName = null;
        }
    }

    /// <summary>
    /// Names the picture instead of giving it: templates are built off any stage, so the picture is looked up in
    /// the stage's <see cref="ISpriteLookup"/> when first needed there.
    /// </summary>
    public string? SpriteName
    {
        get => spriteName ?? sprite?.Name;
        set
        {
            spriteName = value;
            sprite = null;
        }
    }

    /// <summary>Keeps the sprite's aspect ratio, centred inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>For a filled image: 0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int FillOrigin { get; set; }

    /// <summary>For a sliced image: whether the middle cell is drawn.</summary>
    public bool FillCenter { get; set; } = true;

    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0, 1); }

    /// <summary>Sizes the element to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) Element.Size = new Vector2(Sprite.Width, Sprite.Height);
    }
}
