using System.Numerics;
using Derrick;

namespace Plumo.Tests.Utils;

/// <summary>The screen-sized canvas, with mouse clicks fed straight to the dispatcher.</summary>
internal sealed class TestCanvas : ScreenCanvas
{
    public static void Mouse(float x, float y, bool pressed = false) =>
        PointerDispatcher.Process([new PointerSample(PointerSample.MouseId, new Vector2(x, y), pressed)]);

    public static void Click(float x, float y)
    {
        Mouse(x, y, pressed: true);
        Mouse(x, y);
    }
}
