namespace Crudemont.CrashRig;

/// <summary>What the probe tells each frame, so a kill can be timed to a moment of the game rather than of the clock.</summary>
internal interface IFramePoints
{
    /// <summary>After the frame's updates, before its commit.</summary>
    void Updated(FrameProbe probe);

    /// <summary>After the frame, its commit handed to the writer.</summary>
    void Committed(FrameProbe probe);
}
