namespace Derrick;

/// <summary>
/// Feeds the UI from the devices: the mouse (left button) and every finger are pointers, so a click and a
/// tap press the same button and a drag works with either.
/// </summary>
internal static class UIPointers
{
    public static void Dispatch()
    {
        Span<PointerSample> samples = stackalloc PointerSample[TouchTracker.MaxTouches + 1];
        int count = 0;
        samples[count++] = new PointerSample(
            PointerSample.MouseId, Input.MousePosition, Input.IsMouseButtonHeld(MouseButton.Left), Input.MouseScrollDelta);
        for (int i = 0; i < Input.TouchCount && count < samples.Length; i++)
        {
            var touch = Input.GetTouch(i);
            samples[count++] = new PointerSample(touch.FingerId, touch.Position, touch.IsDown);
        }
        PointerDispatcher.Process(samples[..count]);
    }
}
