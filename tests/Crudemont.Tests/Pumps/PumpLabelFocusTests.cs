using Crudemont.Authoring;

namespace Crudemont.Tests.Pumps;

/// <summary>The pump's labels are laid out first while the player stands on one of its pads.</summary>
public sealed class PumpLabelFocusTests : IDisposable
{
    private readonly PumpField pumpField = new();

    public void Dispose() => pumpField.Dispose();

    [Fact]
    public void The_pump_labels_go_before_other_stations_while_the_player_stands_on_either_pad()
    {
        var labels = new[] { pumpField.Pump.workersText!, pumpField.Pump.barrelsText! };
        pumpField.Host.RunFrame();
        Assert.All(labels, label => Assert.Equal(FieldLabels.StationPriority, label.Priority));

        foreach (var pad in new[] { pumpField.PickupCentre, pumpField.EntranceCentre })
        {
            pumpField.WalkPlayerTo(pad);
            pumpField.Host.RunSeconds(0.2f);
            Assert.All(labels, label => Assert.Equal(FieldLabels.StationAtPlayerPriority, label.Priority));

            pumpField.WalkPlayerTo(PumpField.Away);
            pumpField.Host.RunSeconds(0.2f);
            Assert.All(labels, label => Assert.Equal(FieldLabels.StationPriority, label.Priority));
        }

        // Switched off with the player on its pad (the field reset), the pump gives the priority back.
        pumpField.WalkPlayerTo(pumpField.PickupCentre);
        pumpField.Host.RunSeconds(0.2f);
        pumpField.Station.SetActive(false);
        Assert.All(labels, label => Assert.Equal(FieldLabels.StationPriority, label.Priority));
    }
}
