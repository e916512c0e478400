using Derrick;

namespace Plumo.Crudemont;

/// <summary>Which clip answers which moment of play; a clip left out is silence for that moment.</summary>
public sealed class GameSoundSet : DataAsset
{
    public SoundClip? barrelPickedUp;
    public SoundClip? barrelHandedOver;
    public SoundClip? coinLanded;
    public SoundClip? purchase;
    public SoundClip? workerJoined;
    public SoundClip? truckLeft;
    public SoundClip? buttonClicked;
}
