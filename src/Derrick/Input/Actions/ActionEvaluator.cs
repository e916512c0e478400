namespace Derrick;

/// <summary>
/// The enabled action maps, evaluated once per frame after the devices: first every action takes its value,
/// then each announces its changes. Maps enabled by a handler start with the next frame.
/// </summary>
internal static class ActionEvaluator
{
    private static readonly List<ActionMap> Enabled = new();
    private static ActionMap[] evaluating = new ActionMap[8];

    public static void Add(ActionMap map) => Enabled.Add(map);

    public static void Remove(ActionMap map) => Enabled.Remove(map);

    public static void Evaluate()
    {
        int count = Enabled.Count;
        if (evaluating.Length < count)
        {
            evaluating = new ActionMap[Math.Max(count, evaluating.Length * 2)];
        }
        // Handlers may enable and disable maps; walk a copy.
        Enabled.CopyTo(evaluating);
        for (int i = 0; i < count; i++)
        {
            evaluating[i].Sample();
        }
        for (int i = 0; i < count; i++)
        {
            if (evaluating[i].IsEnabled)
            {
                evaluating[i].Transition();
            }
        }
        Array.Clear(evaluating, 0, count);
    }

    public static void Reset()
    {
        foreach (var map in Enabled)
        {
            map.ResetSilently();
        }
        Enabled.Clear();
    }
}
