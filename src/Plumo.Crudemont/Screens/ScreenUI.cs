using System.Collections;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// A full-screen overlay whose direct children are shown or hidden after a delay of game time. The screen's
/// own object stays active, so a hidden screen still hears the events that show it.
/// </summary>
public class ScreenUI : Component
{
    public float delayShow;

    public float delayHide;

    public virtual void Hide() => StartRoutine(HideCoroutine(delayHide));

    public virtual void Show() => StartRoutine(ShowCoroutine(delayShow));

    public virtual IEnumerator HideCoroutine(float delay)
    {
        yield return new WaitForGameSeconds(delay);
        SetChildrenActive(false);
    }

    public virtual IEnumerator ShowCoroutine(float delay)
    {
        yield return new WaitForGameSeconds(delay);
        SetChildrenActive(true);
    }

    private void SetChildrenActive(bool active)
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.SetActive(active);
        }
    }
}
