namespace Plumo.Crudemont.ProgressBar;

/// <summary>How a level icon on a progress bar is marked.</summary>
public enum IconStatus
{
    Normal = 0,
    Current = 1,
    Completed = 2,
}
