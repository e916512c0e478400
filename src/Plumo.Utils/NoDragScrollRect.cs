using Derrick;

namespace Plumo.Utils;

/// <summary>A scroll view moved only by the wheel, its scroll bars or code, so a drag meant for what lies on it does not scroll it.</summary>
public class NoDragScrollRect : ScrollView
{
    protected override void DragContent(PointerEvent pointer)
    {
    }
}
