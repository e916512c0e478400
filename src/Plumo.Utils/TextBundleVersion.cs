using Derrick;

namespace Plumo.Utils;

/// <summary>Shows the application's version in the text label on its own scene object.</summary>
public sealed class TextBundleVersion : Component
{
    protected override void OnEnabled()
    {
        if (SceneObject.GetComponent<UIText>() is { } label)
        {
            label.Text = AppInfo.Version;
        }
        else
        {
            Log.Warning($"[TextBundleVersion] '{SceneObject.Name}' has no text label to show the version in.");
        }
    }
}
