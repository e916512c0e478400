using System.Numerics;
using Derrick;

namespace Plumo.Inputs;

/// <summary>
/// A joystick hidden until a press, which shows it under the finger. Keys or a pad steering it leave it hidden:
/// there is no finger for it to show under.
/// </summary>
public class FloatingJoystick : BaseJoystick
{
    public override void OnPointerDown(PointerEvent pointer)
    {
        // The disc must move first, because the base press measures the input from the disc's
        // centre.
        ShowBackgroundAt(pointer);
        base.OnPointerDown(pointer);
    }

    public override void OnPointerUp(PointerEvent pointer)
    {
        HideBackground();
        base.OnPointerUp(pointer);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        HideBackground();
    }
}
