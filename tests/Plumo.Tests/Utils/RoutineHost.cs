using Derrick;

namespace Plumo.Tests.Utils;

/// <summary>A bare component to run routines on.</summary>
public sealed class RoutineHost : Component
{
}
