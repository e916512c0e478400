namespace Plumo.Tutorials;

/// <summary>Marks what can stand as a step of a tutorial.</summary>
public interface IStep
{
}
