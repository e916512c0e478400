namespace Plumo.Crudemont;

/// <summary>A station that a buyable object reveals when it is paid off.</summary>
public interface BuyableObjectInterface
{
    /// <summary>Plays the station's surging animation; called once, when its buyable object is bought.</summary>
    void PlaySurgingAnimation();
}
