namespace Derrick;

/// <summary>
/// Held / went down / went up for a set of buttons (keys, mouse or gamepad buttons). Raw states are written
/// between frames; <see cref="Advance"/> turns them into the frame's view, one edge a frame, in the order they
/// happened. A press and release that both happen between two frames show as a press in the next frame and a
/// release in the one after, so a short tap is never lost and whoever reads only "held" sees it too.
/// </summary>
internal sealed class ButtonStates
{
    // Edges beyond one more tap are dropped: a burst between two frames must not lag the frames after it.
    private const int MostEdgesOwed = 2;

    private readonly bool[] raw;
    private readonly bool[] rawAtLastFrame;
    private readonly bool[] pressedSinceFrame;
    private readonly bool[] releasedSinceFrame;
    private readonly byte[] edgesOwed;
    private readonly bool[] held;
    private readonly bool[] wentDown;
    private readonly bool[] wentUp;

    public ButtonStates(int count)
    {
        raw = new bool[count];
        rawAtLastFrame = new bool[count];
        pressedSinceFrame = new bool[count];
        releasedSinceFrame = new bool[count];
        edgesOwed = new byte[count];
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

    /// <summary>Whether any of the buttons went down in this frame.</summary>
    public bool AnyWentDown { get; private set; }

    public void Advance()
    {
        AnyWentDown = false;
        for (int i = 0; i < raw.Length; i++)
        {
            // Held after every owed edge is the raw state at the last frame, so the edges always end where the device is.
            int edges = edgesOwed[i] + EdgesSinceFrame(rawAtLastFrame[i], raw[i], pressedSinceFrame[i], releasedSinceFrame[i]);
            bool changes = edges > 0;
            if (changes)
            {
                held[i] = !held[i];
                edges--;
            }
            wentDown[i] = changes && held[i];
            wentUp[i] = changes && !held[i];
            AnyWentDown |= wentDown[i];
            edgesOwed[i] = (byte)(edges > MostEdgesOwed ? MostEdgesOwed - (edges % 2) : edges);
            rawAtLastFrame[i] = raw[i];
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
        Array.Clear(rawAtLastFrame);
        Array.Clear(pressedSinceFrame);
        Array.Clear(releasedSinceFrame);
        Array.Clear(edgesOwed);
        Array.Clear(held);
        Array.Clear(wentDown);
        Array.Clear(wentUp);
        AnyWentDown = false;
    }

    // The flags say which ways the button went, the states at both ends whether it went an odd or even number of times.
    private static int EdgesSinceFrame(bool before, bool now, bool pressed, bool released)
    {
        int edges = (pressed ? 1 : 0) + (released ? 1 : 0);
        bool odd = (edges & 1) == 1;
        return odd == (before != now) ? edges : edges + 1;
    }
}
