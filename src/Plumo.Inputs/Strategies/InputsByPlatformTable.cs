using Derrick;

namespace Plumo.Inputs;

/// <summary>The input strategies of a behaviour, one row per group of platforms, searched in authoring order.</summary>
public sealed class InputsByPlatformTable : DataAsset
{
    public InputStrategyEntry[] inputStrategies = [];

    private InputStrategy? activeStrategy;

    public InputStrategyEntry[] InputStrategies => inputStrategies;

    /// <summary>The strategy chosen by the last <see cref="UpdateByPlatform"/>; kept when a later one finds no row.</summary>
    public InputStrategy? ActiveStrategy
    {
        get => activeStrategy;
        set => activeStrategy = value;
    }

    /// <summary>Whether any row names a strategy at all.</summary>
    public bool HasValidInputStrategy
    {
        get
        {
            if (inputStrategies == null)
            {
                return false;
            }
            foreach (var entry in inputStrategies)
            {
                if (entry?.inputStrategy != null)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Chooses the strategy of the first row that lists the platform the game runs on.</summary>
    public void UpdateByPlatform()
    {
        var platform = AppInfo.Platform;
        foreach (var entry in inputStrategies ?? [])
        {
            if (entry != null && entry.runtimePlatforms != null && entry.runtimePlatforms.Contains(platform))
            {
                activeStrategy = entry.inputStrategy;
                break;
            }
        }
        if (activeStrategy == null)
        {
            Log.Error($"No valid input strategy was found in {this}. Current platform is: {platform}");
        }
    }
}
