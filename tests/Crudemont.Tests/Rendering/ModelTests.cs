/*
 * Writes model definitions as JSON into a temporary content folder and runs them through the asset
 * loader under a headless host rooted at that folder. Two tests load a model, hang its parts under
 * a scene object and read the child renderers that result. Bad definitions are never loaded by
 * name; they are left for Assets.ValidateAll to find, and the reported problem must name the file
 * and what is wrong in it. In each test the host is declared after the folder, so it is disposed
 * before the folder goes.
 */
using System.Numerics;
using Derrick;
using Derrick.Backend;

namespace Crudemont.Tests.Rendering;

public sealed class ModelTests
{
    [Fact]
    public void A_model_authored_as_content_becomes_one_child_renderer_per_part()
    {
        using var content = new TempDirectory();
        Directory.CreateDirectory(content.File("Materials"));
        Directory.CreateDirectory(content.File("Models"));
        File.WriteAllText(content.File("Materials/Steel.json"), """{ "type": "Derrick.Material", "fields": { "Color": "#808080" } }""");
        File.WriteAllText(content.File("Models/Beacon.json"), """
            { "type": "Derrick.Model", "fields": { "Parts": [
              { "Name": "Post", "Shape": "Cylinder", "Position": [0, 1, 0], "Scale": [0.2, 1, 0.2], "Material": "Materials/Steel" },
              { "Name": "Lamp", "Shape": "Sphere", "Position": [0, 2.2, 0], "Rotation": [0, 90, 0], "Scale": [0.5, 0.5, 0.5], "Color": "#FF0000" }
            ] } }
            """);
        using var host = new HeadlessHost(contentRoot: content.Path);
        using var log = new LogCapture();
        var model = Assets.Load<Model>("Models/Beacon");
        Assert.NotNull(model);
        var beacon = new SceneObject("beacon");
        beacon.Transform.Position = new Vector3(5f, 0f, 0f);

        model.AddParts(beacon.Transform);

        var parts = beacon.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(["Post", "Lamp"], parts.Select(p => p.SceneObject.Name));
        Assert.Equal(MeshShape.Cylinder, parts[0].Shape);
        Assert.Same(Assets.Load<Material>("Materials/Steel"), parts[0].SharedMaterial);
        // Post has no colour of its own, so the material's is drawn: #808080 is 128 of 255 in each
        // channel.
        Assert.Equal(new Color(128 / 255f, 128 / 255f, 128 / 255f), parts[0].DrawnColor);
        Assert.Equal(Color.Red, parts[1].DrawnColor);
        // World position: the beacon stands at x = 5 and the lamp sits 2.2 above its origin, so
        // the parts must be placed relative to the transform given to AddParts.
        Assert.Equal(new Vector3(5f, 2.2f, 0f), parts[1].Transform.Position);
        Assert.Equal(90f, parts[1].Transform.LocalEulerAngles.Y, 1e-3f);
        Assert.Equal(new Vector3(0.5f), parts[1].Transform.LocalScale);
        // The parts are live renderers at once, without a frame having to run first.
        Assert.Contains(parts[1], RenderRegistry.Renderers.ToArray());
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void Detail_parts_are_hidden_below_their_share_of_the_models_size_on_screen_and_the_rest_never()
    {
        using var content = new TempDirectory();
        Directory.CreateDirectory(content.File("Models"));
        // Two units tall from the boots to the top of the head; the eye is a tenth of that.
        File.WriteAllText(content.File("Models/Figure.json"), """
            { "type": "Derrick.Model", "fields": { "DetailPixels": 50, "Parts": [
              { "Name": "Body", "Shape": "Capsule", "Position": [0, 0.75, 0], "Scale": [0.5, 0.75, 0.5] },
              { "Name": "Head", "Shape": "Sphere", "Position": [0, 1.75, 0], "Scale": [0.5, 0.5, 0.5] },
              { "Name": "Eye", "Shape": "Sphere", "Position": [0.1, 1.8, -0.2], "Scale": [0.2, 0.1, 0.05], "Detail": true }
            ] } }
            """);
        // Not loaded by this test: a negative DetailPixels has to come to light through
        // ValidateAll alone.
        File.WriteAllText(content.File("Models/Bad.json"), """{ "type": "Derrick.Model", "fields": { "DetailPixels": -1, "Parts": [] } }""");
        using var host = new HeadlessHost(contentRoot: content.Path);
        var figure = new SceneObject("figure");

        Assets.Load<Model>("Models/Figure")!.AddParts(figure.Transform);

        var parts = figure.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(0f, parts[0].HiddenBelowPixels);
        Assert.Equal(0f, parts[1].HiddenBelowPixels);
        // The eye's largest side is 0.2 of the model's height of 2, a share of 0.1, and 0.1 of the
        // 50 DetailPixels is 5. Body and Head lack the Detail flag, so their threshold stays 0.
        Assert.Equal(5f, parts[2].HiddenBelowPixels, 1e-4f);
        var problem = Assert.Single(Assets.ValidateAll());
        Assert.Contains("Bad.json", problem.ToString());
        Assert.Contains("DetailPixels", problem.ToString());
    }

    [Fact]
    public void A_part_without_a_shape_of_ours_is_reported_before_play()
    {
        using var content = new TempDirectory();
        // Lies directly in the content root, not under Models, so validation has to cover more
        // than that folder.
        File.WriteAllText(content.File("Blob.json"), """
            { "type": "Derrick.Model", "fields": { "Parts": [ { "Name": "Lump", "Shape": "Torus" } ] } }
            """);
        using var host = new HeadlessHost(contentRoot: content.Path);

        var problems = Assets.ValidateAll();

        var problem = Assert.Single(problems);
        Assert.Contains("Blob.json", problem.ToString());
        Assert.Contains("Torus", problem.ToString());
    }
}
