using Derrick;

namespace Plumo.Tutorials;

/// <summary>Shows the direct children of its scene object once the tutorial has ended; it never hides them itself.</summary>
public class ShowAfterTutorialEnded : Component
{
    public Tutorial? tutorial;

    public void Show() => ChildObjects.SetActive(Transform, true);

    public void Hide() => ChildObjects.SetActive(Transform, false);

    protected override void OnFirstFrame()
    {
        if (tutorial == null)
        {
            Log.Error($"[ShowAfterTutorialEnded] '{Name}' has no tutorial, so its children are never shown.");
            return;
        }
        tutorial.OnTutorialEnded += Show;
        if (tutorial.IsDone)
        {
            Show();
        }
    }

    protected override void OnDestroyed()
    {
        if (tutorial != null)
        {
            tutorial.OnTutorialEnded -= Show;
        }
    }
}
