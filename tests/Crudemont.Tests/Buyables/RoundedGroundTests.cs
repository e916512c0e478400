/*
 * Checks how a ground plate made of a middle and border pieces is laid out from its two
 * multipliers. Anchors are children of the middle, so stretching the middle carries them outwards,
 * and each piece is then set on its anchor. The tests read the result right after spawning,
 * without running a frame, so the layout has to be done by then.
 */
using System.Numerics;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Buyables;

/// <summary>A ground plate's layout: the middle stretched, the border pieces on their anchors, the edges stretched with it.</summary>
public sealed class RoundedGroundTests : IDisposable
{
    /// <summary>
    /// Away from the origin, so that a layout which forgot the ground's own position would fail.
    /// </summary>
    private static readonly Vector3 Place = new(10f, 0f, 4f);

    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void The_middle_takes_both_multipliers_and_each_piece_moves_to_its_anchor_stretching_only_along_its_own_edge()
    {
        // Filled in by the spawn callback below; the null values only satisfy the compiler until
        // then.
        RoundedGroundPart corner = null!, top = null!, side = null!;
        var ground = Spawn.Component<RoundedGround>("Ground", g =>
        {
            g.Transform.Position = Place;
            // Has to exist before the pieces, because Piece hangs their anchors on it.
            g.middlePart = new SceneObject("Middle", g.Transform).Transform;
            corner = Piece(g, "Corner", new Vector3(0.5f, 0.5f, 0f), shouldScale: false, horizontal: false);
            top = Piece(g, "Top", new Vector3(0f, 0.5f, 0f), shouldScale: true, horizontal: true);
            side = Piece(g, "Side", new Vector3(0.5f, 0f, 0f), shouldScale: true, horizontal: false);
            g.parts = [corner, top, side];
            g.widthMultiplier = 6f;
            g.heightMultiplier = 4f;
        });

        Assert.Equal(new Vector3(6f, 4f, 1f), ground.middlePart!.LocalScale);
        // The anchor at (0.5, 0.5) on a middle stretched to 6 by 4 lies at (3, 2) from the
        // ground's place.
        Assert.Equal(Place + new Vector3(3f, 2f, 0f), corner.part!.Position);
        Assert.Equal(Place + new Vector3(0f, 2f, 0f), top.part!.Position);
        Assert.Equal(Place + new Vector3(3f, 0f, 0f), side.part!.Position);
        // The corner keeps its size, the top edge takes the width of 6 on X alone and the side the
        // height of 4 on Y alone, so the border does not get thicker.
        Assert.Equal((Vector3.One, new Vector3(6f, 1f, 1f), new Vector3(1f, 4f, 1f)), (corner.part.LocalScale, top.part.LocalScale, side.part.LocalScale));
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_piece_without_an_anchor_is_reported_and_the_others_are_still_laid_out()
    {
        RoundedGroundPart placed = null!;
        Spawn.Component<RoundedGround>("Ground", g =>
        {
            g.middlePart = new SceneObject("Middle", g.Transform).Transform;
            placed = Piece(g, "Corner", new Vector3(0.5f, 0.5f, 0f), shouldScale: false, horizontal: false);
            // The piece without an anchor comes first, so the second is placed only if the layout
            // carries on after reporting it.
            g.parts = [new RoundedGroundPart { part = new SceneObject("Loose").Transform }, placed];
            g.widthMultiplier = 2f;
        });

        Assert.Contains(log.Errors, e => e.Contains("parts[0]"));
        // Only the width was set: 0.5 * 2 = 1 across, while the height keeps its default and
        // leaves the anchor at 0.5.
        Assert.Equal(new Vector3(1f, 0.5f, 0f), placed.part!.Position);
    }

    /// <summary>A border piece beside the middle, with its anchor on the middle's unit plate at <paramref name="onPlate"/>.</summary>
    private static RoundedGroundPart Piece(RoundedGround ground, string name, Vector3 onPlate, bool shouldScale, bool horizontal)
    {
        var anchor = new SceneObject(name + " Anchor", ground.middlePart);
        anchor.Transform.LocalPosition = onPlate;
        // A child of the ground and not of the middle, so the middle's stretching does not distort
        // the piece; it reaches the piece only through the anchor's position.
        var part = new SceneObject(name, ground.Transform);
        return new RoundedGroundPart { anchor = anchor.Transform, part = part.Transform, shouldScale = shouldScale, isHorizontalScale = horizontal };
    }
}
