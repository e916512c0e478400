using System.Numerics;
using Derrick;
using Plumo.Crudemont;
using static Crudemont.Authoring.UIElements;

namespace Crudemont.Authoring;

/// <summary>
/// The banner that tells the player progress cannot be saved: a dark red panel under the coin counter, hidden
/// until the settings store first fails to write. The listening notice sits on an object of its own, which
/// stays active while the banner is hidden.
/// </summary>
public static class SaveFailureBanner
{
    private const float Width = 860f;
    private const float Height = 96f;
    private const float FontSize = 30f;

    // Below the coin counter and the level bar, which take the top 218 units.
    private static readonly Vector2 Place = new(0f, -236f);
    private static readonly Color BannerColor = new(0.55f, 0.10f, 0.08f, 0.92f);
    private static readonly Color MessageColor = new(1.00f, 0.94f, 0.90f);

    public static SaveFailureNotice Build(Canvas canvas)
    {
        var holder = Rect("Save Failure Notice", canvas, Top, Vector2.Zero, Vector2.Zero);
        var banner = Panel("Banner", holder, Top, Place, new Vector2(Width, Height), BannerColor);
        banner.AcceptsPointer = false;
        var message = Text("Message", banner, "", FontSize, MessageColor, inset: 16f);
        message.WordWrap = true;

        // Inactive while wired, so the notice is created with its fields set.
        holder.SceneObject.SetActive(false);
        var notice = holder.SceneObject.AddComponent<SaveFailureNotice>();
        notice.panel = banner.SceneObject;
        notice.messageText = message;
        holder.SceneObject.SetActive(true);
        return notice;
    }
}
