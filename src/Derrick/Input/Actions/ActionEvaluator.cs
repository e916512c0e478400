namespace Derrick;

/// <summary>
/// The enabled action maps, evaluated once per frame after the devices: first every action takes its value,
/// then each announces its changes. Maps enabled by a handler start with the next frame.
/// </summary>
internal static class ActionEvaluator
{
    private static State S => RuntimeState<State>.Current;

    public static void Add(ActionMap map) => S.Enabled.Add(map);

    public static void Remove(ActionMap map) => S.Enabled.Remove(map);

    public static void Evaluate()
    {
        var s = S;
        int count = s.Enabled.Count;
        if (s.evaluating.Length < count)
        {
            s.evaluating = new ActionMap[Math.Max(count, s.evaluating.Length * 2)];
        }
        // Handlers may enable and disable maps; walk a copy.
        s.Enabled.CopyTo(s.evaluating);
        for (int i = 0; i < count; i++)
        {
            s.evaluating[i].Sample();
        }
        for (int i = 0; i < count; i++)
        {
            if (s.evaluating[i].IsEnabled)
            {
                s.evaluating[i].Transition();
            }
        }
        Array.Clear(s.evaluating, 0, count);
    }

    private sealed class State : IDisposable
    {
        public readonly List<ActionMap> Enabled = new();
        public ActionMap[] evaluating = new ActionMap[8];

        public void Dispose()
        {
            foreach (var map in Enabled)
            {
                map.ResetSilently();
            }
            Enabled.Clear();
        }
    }
}
