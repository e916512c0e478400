using Derrick;

namespace Plumo.Utils;

/// <summary>
/// A button made of several graphics (a frame, an icon, a label) that tints them all together: every graphic
/// under its target graphic's parent, gathered the first time a colour is shown.
/// </summary>
public class MultiImageButton : Button
{
    private Graphic[]? tinted;

    protected override void ApplyTransitionColor(Color color, bool instant)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (tinted == null)
        {
            // Nothing to gather from yet; a target set later is picked up then.
            var target = TargetGraphic;
            if (target == null)
            {
                return;
            }
            tinted = CollectGraphics(target);
        }
        float duration = instant ? 0f : Colors.FadeDuration;
        for (int i = 0; i < tinted.Length; i++)
        {
            if (Component.Exists(tinted[i]))
            {
                tinted[i].CrossFadeColor(color, duration);
            }
        }
    }

    // Hidden parts are gathered too, so one shown later still matches the others.
    private static Graphic[] CollectGraphics(Graphic target)
    {
        var parent = target.Transform.Parent;
        return parent == null ? [target] : parent.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true);
    }
}
