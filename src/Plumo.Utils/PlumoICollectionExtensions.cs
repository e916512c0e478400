namespace Plumo.Utils;

/// <summary>Emptiness checks where a missing collection counts as empty.</summary>
public static class PlumoICollectionExtensions
{
    public static bool IsValidAndNotEmpty<T>(this ICollection<T>? collection) => collection is { Count: > 0 };

    public static bool IsInvalidOrEmpty<T>(this ICollection<T>? collection) => !collection.IsValidAndNotEmpty();
}
