namespace Derrick.Tests.Animation;

/// <summary>A component whose public operations clip events call; it writes down each call.</summary>
public sealed class ClipEventSink : Component
{
    public List<string> Calls = new();
    public int Pings;
    public ClipPlayer? Player;

    /// <summary>The clip <see cref="Switch"/> plays; null makes it stop the player instead.</summary>
    public string? SwitchTo;

    public void Mark(string label) => Calls.Add(label);

    public void Count(int value) => Calls.Add("int " + value);

    public void Weigh(float value) => Calls.Add("float " + value);

    public void Ping() => Pings++;

    public void Switch()
    {
        Calls.Add("switch");
        if (SwitchTo == null)
        {
            Player!.Stop();
        }
        else
        {
            Player!.Play(SwitchTo);
        }
    }
}
