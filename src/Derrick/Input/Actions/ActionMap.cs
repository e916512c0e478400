namespace Derrick;

/// <summary>
/// A named group of actions of an <see cref="ActionSet"/>, enabled and disabled together. Disabling cancels
/// every action in progress; a disabled map's actions read zero and send nothing.
/// </summary>
public sealed class ActionMap
{
    [Authored] private string name = "";
    [Authored] private List<GameAction> actions = new();

    internal ActionMap()
    {
    }

    public string Name => name;

    public IReadOnlyList<GameAction> Actions => actions;

    public ActionSet Set { get; private set; } = null!;

    public bool IsEnabled { get; private set; }

    /// <summary>The action named <paramref name="actionName"/>, or null when there is none.</summary>
    public GameAction? FindAction(string? actionName)
    {
        foreach (var action in actions)
        {
            if (string.Equals(action.Name, actionName, StringComparison.Ordinal))
            {
                return action;
            }
        }
        return null;
    }

    /// <summary>Evaluated from the next frame on. Enabling an enabled map does nothing.</summary>
    public void Enable()
    {
        if (IsEnabled)
        {
            return;
        }
        IsEnabled = true;
        foreach (var action in actions)
        {
            action.Enable();
        }
        ActionEvaluator.Add(this);
    }

    /// <summary>Cancels the actions in progress (their canceled handlers run now) and stops evaluating them.</summary>
    public void Disable()
    {
        if (!IsEnabled)
        {
            return;
        }
        IsEnabled = false;
        ActionEvaluator.Remove(this);
        foreach (var action in actions)
        {
            action.Disable();
        }
    }

    public override string ToString() => name;

    internal void Prepare(ActionSet set, string at)
    {
        Set = set;
        IsEnabled = false;
        ActionSet.CheckName(name, "action map", at);
        if (actions == null)
        {
            throw new ArgumentException("a list of actions expected", at + "." + nameof(actions));
        }
        for (int i = 0; i < actions.Count; i++)
        {
            string actionAt = $"{at}.{nameof(actions)}[{i}]";
            var action = actions[i] ?? throw new ArgumentException("an action expected, found null", actionAt);
            ActionSet.CheckName(action.Name, "action", actionAt);
            if (FindAction(action.Name) != action)
            {
                throw new ArgumentException($"the map '{name}' already has an action named '{action.Name}'", actionAt + ".name");
            }
            action.Prepare(this, actionAt);
        }
    }

    internal void Sample()
    {
        foreach (var action in actions)
        {
            action.Sample();
        }
    }

    internal void Transition()
    {
        foreach (var action in actions)
        {
            // A handler may disable this map; the rest of it then stays quiet.
            if (!IsEnabled)
            {
                return;
            }
            action.Transition();
        }
    }

    internal void ResetSilently()
    {
        IsEnabled = false;
        foreach (var action in actions)
        {
            action.ResetSilently();
        }
    }
}
