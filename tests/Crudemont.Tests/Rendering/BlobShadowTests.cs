using System.Numerics;
using Derrick;

namespace Crudemont.Tests.Rendering;

public sealed class BlobShadowTests
{
    public static TheoryData<Vector3, bool, Vector3, float> Grounds => new()
    {
        // where the object is, over the crate or not -> where the shadow falls, its strength (opacity 0.4, max height 8)
        { new Vector3(1f, 0f, 2f), false, new Vector3(1f, 0f, 2f), 0.4f },
        { new Vector3(1f, 4f, 2f), false, new Vector3(1f, 0f, 2f), 0.2f },
        { new Vector3(0f, 2f, 0f), true, new Vector3(0f, 2f, 0f), 0.4f },
        { new Vector3(0.5f, 6f, 0.5f), true, new Vector3(0.5f, 2f, 0.5f), 0.2f },
        // Higher above the crate than the shadow reaches: the plane below it is out of reach as well.
        { new Vector3(0f, 11f, 0f), true, Vector3.Zero, 0f },
        { new Vector3(5f, -1f, 5f), false, Vector3.Zero, 0f },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void A_shadow_falls_on_the_first_collider_below_or_the_ground_plane_within_its_reach_and_fades_with_height(Vector3 position, bool overCrate, Vector3 expectedPoint, float expectedStrength)
    {
        using var host = new HeadlessHost();
        // A crate two units high, standing on the ground plane around the origin.
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(0f, 1f, 0f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        var figure = new SceneObject("figure");
        figure.Transform.Position = overCrate ? position : position + new Vector3(20f, 0f, 0f);
        var shadow = figure.AddComponent<BlobShadow>();
        shadow.Opacity = 0.4f;
        shadow.MaxHeight = 8f;
        // The figure's own body does not shade itself.
        figure.AddComponent<CapsuleCollider>();

        bool found = shadow.TryFindGround(out var point, out var normal, out float strength);

        Assert.Equal(expectedStrength > 0f, found);
        if (found)
        {
            var expected = overCrate ? expectedPoint : expectedPoint + new Vector3(20f, 0f, 0f);
            Assert.True(Vector3.Distance(expected, point) < 1e-4f, $"shadow at {point}, expected {expected}");
            Assert.Equal(Vector3.UnitY, normal);
            Assert.Equal(expectedStrength, strength, 1e-4f);
            // The view leaves a shadow out by its reach before it looks for the ground: the disc lies inside it.
            shadow.GetReach(out var centre, out float reach);
            Assert.True(Vector3.Distance(centre, point) + shadow.Radius <= reach + 1e-4f, $"the disc at {point} is outside the reach {centre} +- {reach}");
        }
    }
}
