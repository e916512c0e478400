namespace Derrick;

/// <summary>
/// Held / went down / went up for a set of buttons (keys, mouse or gamepad buttons). Raw states are written
/// between frames; <see cref="Advance"/> turns them into the frame's view. A press and release that both
/// happen between two frames still show as one frame with both edges, so short taps are never lost.
/// </summary>
internal sealed class ButtonStates
{
    private readonly bool[] raw;
    private readonly bool[] pressedSinceFrame;
    private readonly bool[] releasedSinceFrame;
    private readonly bool[] held;
    private readonly bool[] wentDown;
    private readonly bool[] wentUp;

    public ButtonStates(int count)
    {
        raw = new bool[count];
        pressedSinceFrame = new bool[count];
        releasedSinceFrame = new bool[count];
        held = new bool[count];
        wentDown = new bool[count];
        wentUp = new bool[count];
    }

    public int Count => raw.Length;

    public void SetRaw(int index, bool isHeld)
    {
        if (raw[index] == isHeld)
        {
            return;
        }
        raw[index] = isHeld;
        if (isHeld)
        {
            pressedSinceFrame[index] = true;
        }
        else
        {
            releasedSinceFrame[index] = true;
        }
    }

    public void ReleaseAllRaw()
    {
        for (int i = 0; i < raw.Length; i++)
        {
            SetRaw(i, false);
        }
    }

    public void Advance()
    {
        for (int i = 0; i < raw.Length; i++)
        {
            held[i] = raw[i];
            wentDown[i] = pressedSinceFrame[i];
            wentUp[i] = releasedSinceFrame[i];
            pressedSinceFrame[i] = false;
            releasedSinceFrame[i] = false;
        }
    }

    /// <summary>What the next frame will make of button <paramref name="index"/>: held now, pressed and released since the last frame.</summary>
    public PendingButton PendingOf(int index) =>
        (raw[index] ? PendingButton.Held : 0) | (pressedSinceFrame[index] ? PendingButton.Pressed : 0) | (releasedSinceFrame[index] ? PendingButton.Released : 0);

    /// <summary>Puts back what <see cref="PendingOf"/> gave, for input that is played back.</summary>
    public void SetPending(int index, PendingButton pending)
    {
        raw[index] = (pending & PendingButton.Held) != 0;
        pressedSinceFrame[index] = (pending & PendingButton.Pressed) != 0;
        releasedSinceFrame[index] = (pending & PendingButton.Released) != 0;
    }

    public bool IsHeld(int index) => held[index];

    public bool WentDown(int index) => wentDown[index];

    public bool WentUp(int index) => wentUp[index];

    public void Reset()
    {
        Array.Clear(raw);
        Array.Clear(pressedSinceFrame);
        Array.Clear(releasedSinceFrame);
        Array.Clear(held);
        Array.Clear(wentDown);
        Array.Clear(wentUp);
    }
}
