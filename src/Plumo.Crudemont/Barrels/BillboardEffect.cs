using Derrick;

namespace Plumo.Crudemont;

/// <summary>Tilts a label towards the main camera while keeping a fixed yaw and no roll.</summary>
public sealed class BillboardEffect : Component
{
    /// <summary>The yaw, in degrees, the object keeps.</summary>
    public float fixedY;

    protected override void OnAfterFrame()
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return;
        }
        Transform.LookAt(camera.Transform.Position);
        Transform.LocalEulerAngles = new(Transform.EulerAngles.X, fixedY, 0f);
    }
}
