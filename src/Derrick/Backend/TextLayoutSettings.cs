using System.Numerics;

namespace Derrick.Backend;

/// <summary>
/// How to lay a text out. Sizes are in the caller's units (pixels for screen text, world units for labels).
/// </summary>
/// <param name="FontSize">Size of text no &lt;size&gt; tag covers.</param>
/// <param name="Color">Colour of text no &lt;color&gt; tag covers.</param>
/// <param name="Bold">Bold everywhere, as if the whole text were in &lt;b&gt;.</param>
/// <param name="BoxSize">The box the text is aligned in; zero aligns it around the box's top-left point.</param>
/// <param name="WrapWidth">Lines break at spaces to stay within this width; 0 breaks only at line feeds.</param>
/// <param name="LineSpacing">Multiple of each line's natural height.</param>
public readonly record struct TextLayoutSettings(
    float FontSize,
    Color Color,
    bool Bold = false,
    HorizontalTextAlignment Horizontal = HorizontalTextAlignment.Left,
    VerticalTextAlignment Vertical = VerticalTextAlignment.Top,
    Vector2 BoxSize = default,
    float WrapWidth = 0f,
    float LineSpacing = 1f);
