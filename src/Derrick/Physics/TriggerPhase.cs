/*
 * Tells trigger handlers whether a collider pair began, continued or stopped overlapping this
 * step.
 */
namespace Derrick;

public enum TriggerPhase
{
    Entered,
    Staying,
    Exited,
}
