namespace Derrick;

/// <summary>
/// Many small pictures on one image file, each found by name: the icons and flags that rich text draws inline,
/// and any set of sprites that should share one texture.
/// </summary>
public sealed class SpriteSheet : DataAsset
{
    /// <summary>Content-relative path of the image file, e.g. "Sprites/Icons.png".</summary>
    public string Image = "";

    public List<SpriteRegion> Regions = new();

    /// <summary>How many pixels make one world unit when one of its sprites is drawn in the scene.</summary>
    public float PixelsPerUnit = 100;

    private readonly Dictionary<string, Sprite> spritesByName = new(StringComparer.Ordinal);

    /// <summary>The sprite called <paramref name="name"/>, or null when the sheet has none of that name.</summary>
    public Sprite? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return spritesByName.GetValueOrDefault(name);
    }

    protected internal override void OnLoaded()
    {
        if (string.IsNullOrWhiteSpace(Image))
        {
            throw new ArgumentException("A sprite sheet needs the path of its image file.", nameof(Image));
        }
        if (!(PixelsPerUnit > 0) || !float.IsFinite(PixelsPerUnit))
        {
            throw new ArgumentException("Pixels per unit must be a positive number.", nameof(PixelsPerUnit));
        }
        spritesByName.Clear();
        for (int i = 0; i < Regions.Count; i++)
        {
            var region = Regions[i];
            if (string.IsNullOrWhiteSpace(region.Name))
            {
                throw new ArgumentException($"Region {i} has no name.", nameof(Regions));
            }
            if (region.X < 0 || region.Y < 0 || region.Width <= 0 || region.Height <= 0)
            {
                throw new ArgumentException($"Region \"{region.Name}\" needs a position of 0 or more and a size above 0.", nameof(Regions));
            }
            var sprite = new Sprite
            {
                Name = region.Name,
                Image = Image,
                X = region.X,
                Y = region.Y,
                Width = region.Width,
                Height = region.Height,
                Pivot = region.Pivot,
                PixelsPerUnit = PixelsPerUnit,
            };
            if (!spritesByName.TryAdd(region.Name, sprite))
            {
                throw new ArgumentException($"Two regions are called \"{region.Name}\".", nameof(Regions));
            }
        }
    }
}
