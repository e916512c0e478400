/*
 * Gives the lifecycle tests a component whose hooks each append one line of text, so that order
 * and count can be checked by comparing lists.
 */
namespace Derrick.Tests.Core;

/// <summary>Writes every lifecycle call it gets into a shared journal as "label.Hook".</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Replace this before attaching the component if OnCreated and OnEnabled should reach a shared
    /// list.
    /// </summary>
    public List<string> Journal = new();
    /// <summary>
    /// Left empty, entries start with the dot, as in ".OnFrame".
    /// </summary>
    public string Label = "";

    protected override void OnCreated() => Write(nameof(OnCreated));
    protected override void OnEnabled() => Write(nameof(OnEnabled));
    protected override void OnDisabled() => Write(nameof(OnDisabled));
    protected override void OnFirstFrame() => Write(nameof(OnFirstFrame));
    protected override void OnFrame() => Write(nameof(OnFrame));
    protected override void OnAfterFrame() => Write(nameof(OnAfterFrame));
    protected override void OnPhysicsStep() => Write(nameof(OnPhysicsStep));
    protected override void OnDestroyed() => Write(nameof(OnDestroyed));
    protected override void OnApplicationPaused(bool paused) => Write(nameof(OnApplicationPaused) + ":" + paused);

    private void Write(string hook) => Journal.Add(Label + "." + hook);
}
