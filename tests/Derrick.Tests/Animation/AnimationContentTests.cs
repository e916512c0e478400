/*
 * Writes an animation clip as a JSON asset, loads it through Assets and plays it on a ClipPlayer
 * in a headless host, checking the curve's effect on the object's scale.
 */
using System.Numerics;
using Derrick.Tests.DataAssets;

namespace Derrick.Tests.Animation;

/// <summary>Animation data authored as content loads and plays like data built in code.</summary>
public sealed class AnimationContentTests
{
    [Fact]
    public void A_clip_authored_in_content_drives_a_clip_player()
    {
        using var content = new ContentFolder();
        content.WriteAsset("Animations/Surge", "AnimationClip", """
            {
              "length": 1,
              "wrap": "Once",
              "curves": [
                { "path": "", "property": "ScaleY",
                  "curve": { "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 2 } ] } }
              ]
            }
            """);
        using var host = new HeadlessHost(contentRoot: content.Root);
        using var log = new LogCapture();
        var clip = Assets.Load<AnimationClip>("Animations/Surge");
        Assert.NotNull(clip);
        Assert.Empty(Assets.ValidateAll());

        var player = new SceneObject("pump").AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        player.AddClip(clip);
        // The JSON holds no name; the clip answers to the last part of its asset path.
        player.Play("Surge");
        // Thirty frames make half a second, halfway from 0 to 2. The next forty pass the clip's
        // end, where the scale must stay at 2.
        host.RunFrames(30, 1f / 60f);
        Assert.InRange(player.Transform.LocalScale.Y, 0.9f, 1.1f);
        host.RunFrames(40, 1f / 60f);
        Assert.Equal(2f, player.Transform.LocalScale.Y, 3);
        Assert.Empty(log.Errors);
    }
}
