namespace Plumo.Utils;

/// <summary>Raises for callers whose channel reference may be empty; an empty one is skipped.</summary>
public static class GameEventExtensionMethods
{
    public static void SafeRaise(this GameEvent? gameEvent) => gameEvent?.Raise();

    public static void SafeRaise(this GameEvent? gameEvent, object obj) => gameEvent?.Raise(obj);

    public static void SafeRaise<T>(this TypedGameEvent<T>? typedGameEvent, T value) => typedGameEvent?.Raise(value);

    public static void SafeRaise<T>(this TypedGameEvent<T>? typedGameEvent, object sender, T value) => typedGameEvent?.Raise(sender, value);
}
