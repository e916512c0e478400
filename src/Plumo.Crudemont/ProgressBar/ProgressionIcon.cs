using Derrick;

namespace Plumo.Crudemont.ProgressBar;

/// <summary>A level icon of a fixed, authored row; its status shows as a tint of its image and a badge.</summary>
public sealed class ProgressionIcon : Component
{
    public enum IconStatus
    {
        Normal = 0,
        Current = 1,
        Completed = 2,
    }

    public IconStatus status;

    public Image? icon;

    public UIText? labelNumber;

    public Color completedColor = Color.White;

    public Color normalIconColor = Color.White;

    public Color currentIconColor = Color.White;

    public SceneObject? completedIcon;

    public SceneObject? currentIcon;

    private IconLabel label;

    /// <summary>Puts the icon back in use as a normal one, showing <paramref name="sprite"/> when one is given.</summary>
    public void Setup(Sprite? sprite)
    {
        if (sprite != null && icon != null)
        {
            icon.Sprite = sprite;
        }
        SetAsNormal();
        SceneObject.SetActive(true);
    }

    public void SetAsNormal() => Mark(IconStatus.Normal, normalIconColor);

    public void SetAsCurrent() => Mark(IconStatus.Current, currentIconColor);

    public void SetAsCompleted() => Mark(IconStatus.Completed, completedColor);

    public void SetLabelNumber(int number) => label.Write(Labels, number);

    public void ActivateLabel() => IconLabel.SetActive(Labels, true);

    public void DeactivateLabel() => IconLabel.SetActive(Labels, false);

    /// <summary>Takes the icon out of use.</summary>
    public void Disable() => SceneObject.SetActive(false);

    private ReadOnlySpan<UIText?> Labels => new(ref labelNumber);

    private void Mark(IconStatus newStatus, Color tint)
    {
        status = newStatus;
        completedIcon?.SetActive(newStatus == IconStatus.Completed);
        currentIcon?.SetActive(newStatus == IconStatus.Current);
        if (icon != null)
        {
            icon.Color = tint;
        }
    }
}
