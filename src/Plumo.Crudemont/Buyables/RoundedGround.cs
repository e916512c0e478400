using System.Numerics;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// Sizes a ground plate with rounded borders: the middle plate is stretched by the two multipliers in its own
/// XY plane, and each border piece is moved to its anchor (which rides on the stretched plate) and, for an
/// edge, stretched along with it.
/// </summary>
public sealed class RoundedGround : Component
{
    public RoundedGroundPart[] parts = [];
    public Transform? middlePart;
    public float widthMultiplier = 1f;
    public float heightMultiplier = 1f;

    public void UpdateGround()
    {
        if (middlePart == null)
        {
            Log.Error($"[RoundedGround] '{Name}' has no middle part to size.");
            return;
        }
        middlePart.LocalScale = new Vector3(widthMultiplier, heightMultiplier, 1f);
        for (int i = 0; i < parts.Length; i++)
        {
            var entry = parts[i];
            if (entry?.anchor == null || entry.part == null)
            {
                Log.Error($"[RoundedGround] '{Name}' has no piece or no anchor at parts[{i}]; it is left where it is.");
                continue;
            }
            entry.part.Position = entry.anchor.Position;
            if (entry.shouldScale)
            {
                entry.part.LocalScale = entry.isHorizontalScale ? new Vector3(widthMultiplier, 1f, 1f) : new Vector3(1f, heightMultiplier, 1f);
            }
        }
    }

    protected override void OnCreated() => UpdateGround();
}
