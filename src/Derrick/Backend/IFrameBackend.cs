namespace Derrick.Backend;

/// <summary>What a host plugs into the frame: reading input at the start, drawing near the end.</summary>
public interface IFrameBackend
{
    void ReadInput();

    void Draw();
}
