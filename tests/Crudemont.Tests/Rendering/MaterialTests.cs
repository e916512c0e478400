/*
 * Checks which material and colour a renderer ends up drawing with. A renderer is given a
 * SharedMaterial that several may hold, or is changed through Material, which gives it a copy of
 * its own; DrawnMaterial, DrawnColor and IsTransparent then show the outcome. Each test opens a
 * HeadlessHost before it creates scene objects and keeps it until the end. Identity checks with
 * Assert.Same matter here, because two materials with equal colours would hide a copy made or
 * missed.
 */
using Derrick;

namespace Crudemont.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void Each_renderer_changes_only_its_own_copy_of_a_shared_material()
    {
        using var host = new HeadlessHost();
        var shared = new Material { Name = "Paint", Color = Color.Green };
        var first = new SceneObject("first").AddComponent<MeshRenderer>();
        var second = new SceneObject("second").AddComponent<MeshRenderer>();
        first.SharedMaterial = shared;
        second.SharedMaterial = shared;

        // Reading Material is what splits this renderer from the shared one, so the red lands in
        // its copy while the second renderer keeps drawing the green instance.
        first.Material.Color = Color.Red;

        Assert.Equal(Color.Red, first.DrawnMaterial!.Color);
        Assert.Same(first.Material, first.DrawnMaterial);
        Assert.Same(shared, second.DrawnMaterial);
        Assert.Equal(Color.Green, shared.Color);
        Assert.Equal("Paint", first.Material.Name);

        // A new shared material replaces the renderer's copy.
        var other = new Material { Color = Color.Blue };
        first.SharedMaterial = other;
        Assert.Same(other, first.DrawnMaterial);
        Assert.Throws<ArgumentNullException>(() => first.Material = null!);
    }

    [Fact]
    public void A_main_texture_set_on_a_copied_particle_template_reaches_that_copy_only()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var sparkle = new Sprite { Name = "Sparkle", Image = "Sprites/Sparkle.png" };
        var coin = new Sprite { Name = "Coin", Image = "Sprites/Coin.png" };
        var shared = new Material { Name = "Drop", Texture = sparkle };
        var template = SceneObject.CreateTemplate("Drop");
        template.AddComponent<ParticleEmitter>();
        template.AddComponent<ParticleRenderer>().SharedMaterial = shared;
        var paid = SceneObject.Copy(template).GetComponent<ParticleRenderer>()!;
        // Both copies and the template start from the same Drop material, so a texture that leaked
        // into it would show up in all three.
        var waiting = SceneObject.Copy(template).GetComponent<ParticleRenderer>()!;

        var material = paid.Material;
        material.SetTexture(Material.BaseMap, coin);
        // Assigning the renderer its own copy back must keep the changed texture, as code that
        // reads, edits and writes the property relies on it.
        paid.Material = material;

        Assert.Same(coin, paid.DrawnMaterial!.Texture);
        Assert.Same(coin, paid.DrawnMaterial.GetTexture("_BaseMap"));
        Assert.Same(sparkle, waiting.DrawnMaterial!.Texture);
        Assert.Same(sparkle, shared.Texture);
        Assert.Same(sparkle, template.GetComponent<ParticleRenderer>()!.DrawnMaterial!.Texture);

        // There is no other slot: asking for one is reported and changes nothing.
        paid.Material.SetTexture("_EmissionMap", sparkle);
        Assert.Same(coin, paid.DrawnMaterial.Texture);
        Assert.Null(paid.DrawnMaterial.GetTexture("_EmissionMap"));
        Assert.Contains(log.Problems, p => p.Contains("'_EmissionMap'"));
    }

    /// <summary>
    /// Colours multiply channel by channel, alpha included: (0.5, 1, 0.2) times (0.5, 0.5, 1) gives
    /// (0.25, 0.5, 0.2), and alpha 0.5 times 0.5 gives 0.25. A drawn alpha below one makes the
    /// renderer see-through, and so does the material's own flag even at full alpha, as the last
    /// row shows.
    /// </summary>
    public static TheoryData<Color?, bool, Color, Color, bool> Tints => new()
    {
        // material colour (none: no material), material transparent, renderer colour -> drawn colour, see-through
        { null, false, Color.Red, Color.Red, false },
        { new Color(0.5f, 1f, 0.2f), false, Color.White, new Color(0.5f, 1f, 0.2f), false },
        { new Color(0.5f, 1f, 0.2f), false, new Color(0.5f, 0.5f, 1f), new Color(0.25f, 0.5f, 0.2f), false },
        { null, false, new Color(1f, 1f, 1f, 0.5f), new Color(1f, 1f, 1f, 0.5f), true },
        { new Color(1f, 1f, 1f, 0.5f), false, new Color(1f, 1f, 1f, 0.5f), new Color(1f, 1f, 1f, 0.25f), true },
        { Color.White, true, Color.White, Color.White, true },
    };

    [Theory]
    [MemberData(nameof(Tints))]
    public void A_mesh_renderers_colour_tints_its_materials(Color? materialColor, bool materialTransparent, Color rendererColor, Color drawn, bool seeThrough)
    {
        using var host = new HeadlessHost();
        var renderer = new SceneObject("part").AddComponent<MeshRenderer>();
        // A null colour leaves the renderer without a material, so its own colour has to come
        // through unchanged.
        if (materialColor is { } color)
        {
            renderer.SharedMaterial = new Material { Color = color, Transparent = materialTransparent };
        }
        renderer.Color = rendererColor;

        Assert.Equal(drawn, renderer.DrawnColor);
        Assert.Equal(seeThrough, renderer.IsTransparent);
    }
}
