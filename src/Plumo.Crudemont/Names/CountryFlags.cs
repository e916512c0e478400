namespace Plumo.Crudemont;

/// <summary>The names of the countries' flags on the flag sprite sheet.</summary>
public static class CountryFlags
{
    /// <summary>The blank flag, for no country and for any value outside the known ones.</summary>
    public const string Blank = "BL";

    public static string SpriteName(Country country) => country switch
    {
        Country.Argentina => "AR",
        Country.Brazil => "BR",
        Country.China => "CN",
        Country.England => "EN",
        Country.Italy => "IT",
        Country.Japan => "JP",
        Country.Portugal => "PT",
        Country.Russia => "RU",
        Country.Spain => "SP",
        Country.UnitedStates => "US",
        _ => Blank,
    };
}
