using Plumo.Inputs;

namespace Plumo.Tests.Inputs;

/// <summary>Writes down each event of a movement holder with the values it carries then.</summary>
internal sealed class MovementRecorder
{
    private readonly InputMovement movement;

    public MovementRecorder(InputMovement movement)
    {
        this.movement = movement;
        movement.OnInputStarted += () => Lines.Add("Started " + Values());
        movement.OnInputMoved += () => Lines.Add("Moved " + Values());
        movement.OnInputEnded += () => Lines.Add("Ended " + Values());
    }

    public List<string> Lines { get; } = new();

    /// <summary>Vector and length, direction and its length, screen direction and its length.</summary>
    private string Values() =>
        $"{InputContent.Format(movement.MovementVector)} {movement.MovementDelta:0.###} " +
        $"{InputContent.Format(movement.MovementVectorNormalized)} {movement.MovementDeltaNormalized:0.###} " +
        $"{InputContent.Format(movement.ScreenNormalDirection)} {movement.ScreenNormalMagnitude:0.###}";
}
