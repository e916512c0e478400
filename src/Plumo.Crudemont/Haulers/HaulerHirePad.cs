using System.Globalization;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// The pad at the hauler yard: each time the player steps onto it, one hauler is hired if the money pays the
/// price its label shows ("MAX" once every hauler is hired).
/// </summary>
public sealed class HaulerHirePad : Component
{
    public const string HirePrefix = "HIRE ";
    public const string MaxCaption = "MAX";

    public HaulerCrew? crew;

    public WorldLabel? priceText;

    // The hire level the label shows now, so its text is rebuilt only when it changes.
    private int shownLevel = -1;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.CompareTag(Tags.Player))
        {
            crew?.Hire();
        }
    }

    protected override void OnAfterFrame()
    {
        int level = crew?.hire?.Level ?? 0;
        if (priceText == null || crew == null || level == shownLevel)
        {
            return;
        }
        shownLevel = level;
        priceText.Text = crew.NextPrice is int price ? HirePrefix + price.ToString(CultureInfo.InvariantCulture) : MaxCaption;
    }
}
