using System.Collections.Immutable;
using Derrick;

namespace Crudemont.Authoring;

/// <summary>
/// The oil field's object templates, registered under the names its data assets use. They must be in place
/// before any asset that names one loads, so the start-up registers them first; the registry is emptied when
/// the runtime shuts down, and registering again in the same runtime changes nothing.
/// </summary>
public static class FieldTemplates
{
    private static readonly ImmutableArray<(string Name, Func<SceneObject> Create)> Catalogue =
    [
        (FieldContent.BarrelTemplate, BarrelTemplate.Create),
        (FieldContent.WorkerTemplate, WorkerTemplate.Create),
        (FieldContent.HaulerTemplate, HaulerTemplate.Create),
        (FieldContent.PumpWorkerTemplate, PumpWorkerTemplate.Create),
        (FieldContent.WorkerEnteredEffectTemplate, WorkerEnteredEffectTemplate.Create),
        (FieldContent.CoinTemplate, CoinTemplate.Create),
        (FieldContent.LevelIconTemplate, LevelBar.CreateIcon),
    ];

    /// <summary>Makes and registers each template the registry does not hold yet.</summary>
    public static void Register()
    {
        foreach (var (name, create) in Catalogue)
        {
            if (!TemplateRegistry.TryGet(name, out _))
            {
                TemplateRegistry.Register(name, create());
            }
        }
    }
}
