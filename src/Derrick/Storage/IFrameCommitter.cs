namespace Derrick;

/// <summary>
/// A store that keeps its own file (the settings store, the save store): the runtime it is added to commits it at
/// the end of every frame, after the frame's updates and destruction, and synchronously when the runtime is
/// disposed. Stores are committed newest first, so one added later may write into one added before it in the same
/// commit.
/// </summary>
public interface IFrameCommitter
{
    /// <summary>At the end of a frame: hand what changed during it to a background writer; never wait on the disk.</summary>
    void CommitFrame();

    /// <summary>On quit: write what changed and wait until it, and anything still being written, is on disk.</summary>
    void CommitAndWait();
}
