namespace Derrick;

/// <summary>Plays a <see cref="Replay"/>'s frames into the runtime in place of the live frame time and input.</summary>
internal sealed class ReplayPlayback(Replay replay)
{
    private readonly ReplayFrameReader frames = replay.OpenFrames();
    private readonly PendingInput input = new();

    /// <summary>Frames of the recording not yet run.</summary>
    public int FramesLeft => replay.FrameCount - frames.FramesRead;

    /// <summary>Takes the next frame; false, leaving the live frame alone, once all have been played.</summary>
    public bool TryNextFrame(out float frameSeconds) => frames.ReadFrame(input, out frameSeconds);

    /// <summary>Puts the frame's recorded input where the backend has just written the live one.</summary>
    public void ApplyInput(Runtime runtime) => input.Apply(runtime);
}
