using Plumo.Upgrades;

namespace Crudemont.Authoring;

/// <summary>
/// The upgrades of one field's machines, as its layout names them: the refinery's speed, the pumps' rate, the
/// trucks' price and the haulers' capacity. The player's own (walking speed, stack) go with him between fields.
/// </summary>
public readonly record struct FieldEquipment(Upgrade? RefinerySpeed, Upgrade? PumpRate, Upgrade? TruckPrice, Upgrade? HaulerCapacity);
