using System.Numerics;
using Derrick;

namespace Plumo.Utils;

/// <summary>Lets a panel be dragged with the mouse or a finger; <see cref="Drag"/> is bound to a press on it.</summary>
public class Draggable : Component
{
    [RuntimeOnly] public bool dragIsActive;
    [RuntimeOnly] public Vector3 dragOffset;

    /// <summary>Starts a drag that keeps the panel where the pointer took hold of it.</summary>
    public void Drag()
    {
        dragOffset = Transform.Position - ScreenPointer.Position;
        dragIsActive = true;
    }

    protected override void OnFrame()
    {
        if (!dragIsActive)
        {
            return;
        }
        if (!ScreenPointer.IsDown)
        {
            dragIsActive = false;
            return;
        }
        var target = ScreenPointer.Position + dragOffset;
        Transform.Position = new Vector3(target.X, target.Y, Transform.Position.Z);
    }
}
