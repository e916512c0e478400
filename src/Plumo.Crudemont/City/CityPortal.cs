using Derrick;

namespace Plumo.Crudemont;

/// <summary>Where workers are bought: the camera swings to the city and a panel offers the next city level.</summary>
public sealed class CityPortal : Component
{
    private static CityPortal? instance;

    public static CityPortal? Instance => instance;

    protected override void OnCreated() => instance = this;
}
