using System.Numerics;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>Keeps a station's label tilted towards the camera at a fixed yaw and no roll.</summary>
public sealed class BillboardEffect : Component
{
    /// <summary>The yaw in degrees the label keeps.</summary>
    public float fixedY;

    protected override void OnAfterFrame()
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return;
        }
        Transform.LookAt(camera.Transform.Position);
        Transform.LocalEulerAngles = new Vector3(Transform.EulerAngles.X, fixedY, 0f);
    }
}
