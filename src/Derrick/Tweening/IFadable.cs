namespace Derrick;

/// <summary>
/// Something with an opacity that fade tweens can drive: 0 is invisible, 1 fully opaque. A fade tween
/// drives the first component of its target object that implements this.
/// </summary>
public interface IFadable
{
    float Alpha { get; set; }
}
