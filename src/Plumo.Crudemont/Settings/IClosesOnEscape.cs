namespace Plumo.Crudemont;

/// <summary>A panel that Esc closes before the pause menu opens: the menu owns the key, so one press does one thing.</summary>
public interface IClosesOnEscape
{
    bool IsOpen { get; }

    void Close();
}
