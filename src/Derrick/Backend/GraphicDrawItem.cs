namespace Derrick.Backend;

/// <summary>
/// One graphic to draw, as the canvas walk found it: where on screen, in which colour (tint and canvas-group
/// alpha applied) and inside which clip rectangle. What to draw in it is read from the graphic itself.
/// </summary>
public readonly struct GraphicDrawItem
{
    internal GraphicDrawItem(Graphic graphic, AlignedRect screenRect, Color color, AlignedRect clipRect, bool isClipped, bool receivesPointer)
    {
        Graphic = graphic;
        ScreenRect = screenRect;
        Color = color;
        ClipRect = clipRect;
        IsClipped = isClipped;
        ReceivesPointer = receivesPointer;
    }

    public Graphic Graphic { get; }

    /// <summary>The graphic's rectangle in screen pixels (bottom-left origin); the bounding box if rotated.</summary>
    public AlignedRect ScreenRect { get; }

    public Color Color { get; }

    /// <summary>Screen pixels outside which nothing of this graphic shows (a scissor); meaningful when <see cref="IsClipped"/>.</summary>
    public AlignedRect ClipRect { get; }

    public bool IsClipped { get; }

    /// <summary>It accepts the pointer and no canvas group above lets the pointer through.</summary>
    public bool ReceivesPointer { get; }
}
