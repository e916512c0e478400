namespace Plumo.Crudemont.Publisher;

/// <summary>The publisher's own stages of a progression event.</summary>
public enum PublisherProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
