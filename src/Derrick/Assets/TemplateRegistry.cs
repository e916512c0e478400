using System.Diagnostics.CodeAnalysis;

namespace Derrick;

/// <summary>
/// Object templates by name. The authoring code registers its templates before the assets load, so an asset
/// field that names a template can be resolved. Cleared when the runtime shuts down.
/// </summary>
public static class TemplateRegistry
{
    private static State S => RuntimeState<State>.Current;

    public static int Count => S.Templates.Count;

    public static void Register(string name, SceneObject template)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(template);
        if (!template.IsTemplate)
        {
            throw new ArgumentException($"'{template.Name}' is a scene object, not an object template; make it with SceneObject.CreateTemplate.", nameof(template));
        }
        if (!S.Templates.TryAdd(name, template))
        {
            throw new ArgumentException($"A template named '{name}' is already registered.", nameof(name));
        }
    }

    public static bool TryGet(string name, [NotNullWhen(true)] out SceneObject? template) => S.Templates.TryGetValue(name, out template);

    public static void Clear() => S.Templates.Clear();

    private sealed class State
    {
        public readonly Dictionary<string, SceneObject> Templates = new(StringComparer.Ordinal);
    }
}
