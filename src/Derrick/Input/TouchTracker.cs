using System.Numerics;

namespace Derrick;

/// <summary>
/// Fingers on the screen: the raw set of fingers down now (written between frames) and, from it, each frame's
/// touches with their phases and deltas. Touches keep the order in which the fingers came down, so index 0 is
/// the finger that has been down longest.
/// </summary>
internal sealed class TouchTracker
{
    public const int MaxTouches = 10;

    // A new touch counts as the next tap of a series when it comes this soon and this close after the last one lifted.
    private const double MultiTapSeconds = 0.3;
    private const float MultiTapPixels = 40f;

    private readonly int[] rawIds = new int[MaxTouches];
    private readonly Vector2[] rawPositions = new Vector2[MaxTouches];
    private readonly bool[] rawMatched = new bool[MaxTouches];
    private int rawCount;
    private bool cancelPending;

    private readonly Touch[] touches = new Touch[MaxTouches];
    private int count;

    private double lastLiftTime = double.NegativeInfinity;
    private Vector2 lastLiftPosition;
    private int lastLiftTapCount;

    public int Count => count;

    public Touch this[int index] => touches[index];

    /// <summary>Fingers down now, in the order they came down: what the next frame will read.</summary>
    public int RawCount => rawCount;

    public int RawIdAt(int index) => rawIds[index];

    public Vector2 RawPositionAt(int index) => rawPositions[index];

    /// <summary>Whether the next frame ends the touches as canceled rather than lifted.</summary>
    public bool CancelPending
    {
        get => cancelPending;
        set => cancelPending = value;
    }

    /// <summary>The finger is down at <paramref name="position"/>; false when the screen already has the most fingers it tracks.</summary>
    public bool SetRaw(int fingerId, Vector2 position)
    {
        int index = RawIndexOf(fingerId);
        if (index < 0)
        {
            if (rawCount == MaxTouches)
            {
                return false;
            }
            index = rawCount++;
            rawIds[index] = fingerId;
        }
        rawPositions[index] = position;
        return true;
    }

    public void LiftRaw(int fingerId)
    {
        int index = RawIndexOf(fingerId);
        if (index < 0)
        {
            return;
        }
        rawCount--;
        rawIds[index] = rawIds[rawCount];
        rawPositions[index] = rawPositions[rawCount];
    }

    public void LiftAllRaw() => rawCount = 0;

    /// <summary>Every finger down now ends as canceled in the next frame instead of ended.</summary>
    public void CancelAllRaw()
    {
        rawCount = 0;
        cancelPending = true;
    }

    public void Advance(double now)
    {
        DropFinishedTouches();
        Array.Clear(rawMatched);
        for (int i = 0; i < count; i++)
        {
            var touch = touches[i];
            int raw = RawIndexOf(touch.FingerId);
            if (raw >= 0)
            {
                rawMatched[raw] = true;
                var delta = rawPositions[raw] - touch.Position;
                var phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                touches[i] = new Touch(touch.FingerId, rawPositions[raw], delta, touch.StartPosition, phase, touch.TapCount);
            }
            else
            {
                var phase = cancelPending ? TouchPhase.Canceled : TouchPhase.Ended;
                touches[i] = new Touch(touch.FingerId, touch.Position, Vector2.Zero, touch.StartPosition, phase, touch.TapCount);
                if (phase == TouchPhase.Ended)
                {
                    lastLiftTime = now;
                    lastLiftPosition = touch.Position;
                    lastLiftTapCount = touch.TapCount;
                }
            }
        }
        for (int raw = 0; raw < rawCount && count < MaxTouches; raw++)
        {
            if (!rawMatched[raw])
            {
                var position = rawPositions[raw];
                touches[count++] = new Touch(rawIds[raw], position, Vector2.Zero, position, TouchPhase.Began, TapCountFor(position, now));
            }
        }
        cancelPending = false;
    }

    public void Reset()
    {
        rawCount = 0;
        count = 0;
        cancelPending = false;
        lastLiftTime = double.NegativeInfinity;
        lastLiftTapCount = 0;
    }

    private void DropFinishedTouches()
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if (touches[i].IsDown)
            {
                touches[kept++] = touches[i];
            }
        }
        count = kept;
    }

    private int TapCountFor(Vector2 position, double now) =>
        now - lastLiftTime <= MultiTapSeconds && Vector2.Distance(position, lastLiftPosition) <= MultiTapPixels
            ? lastLiftTapCount + 1
            : 1;

    private int RawIndexOf(int fingerId)
    {
        for (int i = 0; i < rawCount; i++)
        {
            if (rawIds[i] == fingerId)
            {
                return i;
            }
        }
        return -1;
    }
}
