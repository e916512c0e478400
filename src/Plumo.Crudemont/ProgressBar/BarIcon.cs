using Derrick;

namespace Plumo.Crudemont.ProgressBar;

/// <summary>A level icon made from a template; its status shows by which one of three child objects is active.</summary>
public sealed class BarIcon : Component
{
    public SceneObject? normalIcon;

    public SceneObject? completedIcon;

    public SceneObject? currentIcon;

    /// <summary>Every label that shows the icon's number.</summary>
    public UIText?[] labels = [];

    private IconStatus status;
    private IconLabel label;

    public event Action<IconStatus>? OnChangeStatus;

    public IconStatus Status
    {
        get => status;
        set => ChangeStatus(value);
    }

    public void ChangeStatus(IconStatus newStatus)
    {
        status = newStatus;
        OnChangeStatus?.Invoke(newStatus);
        normalIcon?.SetActive(newStatus == IconStatus.Normal);
        completedIcon?.SetActive(newStatus == IconStatus.Completed);
        currentIcon?.SetActive(newStatus == IconStatus.Current);
    }

    /// <summary>Puts the icon back in use as a normal one.</summary>
    public void Setup()
    {
        ChangeStatus(IconStatus.Normal);
        SceneObject.SetActive(true);
    }

    public void SetLabelNumber(int number) => label.Write(labels, number);

    public void ActivateLabel() => IconLabel.SetActive(labels, true);

    public void DeactivateLabel() => IconLabel.SetActive(labels, false);
}
