/*
 * Tests WorldLabel on a headless host, from both sides a renderer would use: the list of labels to
 * draw and the glyph layout of one label. Listed reads LabelRegistry afresh on each call, so every
 * assertion sees the registry as the preceding scene changes left it. Each test opens its own host
 * before it creates any scene object and disposes it at the end.
 */
using System.Numerics;
using Derrick.Backend;

namespace Derrick.Tests.Text;

[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class WorldLabelTests
{
    [Fact]
    public void Labels_are_listed_for_drawing_while_enabled_on_active_objects()
    {
        using var host = new HeadlessHost([new SceneDefinition("Field", _ => { }), new SceneDefinition("Empty", _ => { })]);
        host.LoadSceneNow("Field");
        var pump = new SceneObject("pump").AddComponent<WorldLabel>();
        var truck = new SceneObject("truck").AddComponent<WorldLabel>();
        var player = new SceneObject("player").AddComponent<WorldLabel>();
        host.RunFrame();
        Assert.Equal([pump, truck, player], Listed());

        pump.Enabled = false;
        truck.SceneObject.SetActive(false);
        Assert.Equal([player], Listed());

        pump.Enabled = true;
        truck.SceneObject.SetActive(true);
        SceneObject.Destroy(player.SceneObject);
        host.RunFrame();
        // Compared as a set because pump and truck went off and on again, so their order in the
        // list is not part of what is checked.
        Assert.Equal(new HashSet<WorldLabel> { pump, truck }, Listed().ToHashSet());

        host.LoadSceneNow("Empty");
        Assert.Empty(Listed());
    }

    [Fact]
    public void A_label_lays_its_text_out_around_its_position_and_again_only_when_it_changes()
    {
        using var host = new HeadlessHost();
        var label = new SceneObject("stack").AddComponent<WorldLabel>();
        label.FontSize = 2f;
        label.Text = "<b>Max</b>";

        var layout = label.GetLayout();
        // Centred on the position: three bold glyphs of 1.1 world units, one line of 2.
        Assert.Equal(-1.65f, layout.Glyphs[0].Position.X, 4);
        Assert.Equal(-1f, layout.Glyphs[0].Position.Y, 4);
        Assert.Equal(3, layout.Glyphs.Length);
        Assert.True(layout.Glyphs[0].Bold);

        label.GetLayout();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The call before the measurement absorbs any first-use cost, so zero bytes here means an
        // unchanged label hands back its layout without building a new one.
        label.GetLayout();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        label.RichTextEnabled = false;
        // With rich text off the tags count as plain characters: 3 for the opening tag, 3 for the
        // word and 4 for the closing one make 10.
        Assert.Equal(10, label.GetLayout().Glyphs.Length);
        label.Text = "16";
        label.HorizontalAlignment = HorizontalTextAlignment.Left;
        label.VerticalAlignment = VerticalTextAlignment.Bottom;
        // Left alignment starts the line at x 0 and a regular glyph is 1 wide at size 2, so the
        // second sits at x 1. Bottom alignment puts the whole line of 2 on one side of the
        // position, hence -2.
        Assert.Equal(new Vector2(1f, -2f), label.GetLayout().Glyphs[1].Position);
    }

    [Fact]
    public void A_copied_label_keeps_its_look_but_not_its_layout()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("Sign");
        var label = template.AddComponent<WorldLabel>();
        label.Text = "4/10";
        label.Color = Color.Yellow;
        label.FaceCamera = false;
        label.GetLayout();

        var copy = SceneObject.Copy(template, Vector3.Zero, Quaternion.Identity, null).GetComponent<WorldLabel>()!;
        copy.Text = "5/10";

        Assert.Equal((Color.Yellow, false), (copy.Color, copy.FaceCamera));
        // Both layouts are requested after the copy's text changed; the template must still show
        // its own '4', which a shared layout could not do.
        Assert.NotSame(label.GetLayout(), copy.GetLayout());
        Assert.Equal('4', label.GetLayout().Glyphs[0].Codepoint);
        Assert.Equal('5', copy.GetLayout().Glyphs[0].Codepoint);
    }

    private static WorldLabel[] Listed() => LabelRegistry.Labels.ToArray();
}
