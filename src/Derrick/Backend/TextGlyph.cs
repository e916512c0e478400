using System.Numerics;

namespace Derrick.Backend;

/// <summary>
/// One drawn glyph or inline sprite of a laid-out text. <see cref="Position"/> is the top-left corner of its cell,
/// from the top-left of the layout's box with Y down; the cell is <see cref="Size"/> tall and <see cref="Width"/> wide.
/// </summary>
/// <param name="Codepoint">The character drawn; 0 for a sprite.</param>
/// <param name="Sprite">The inline sprite drawn in the cell; null for a glyph.</param>
public readonly record struct TextGlyph(int Codepoint, Vector2 Position, float Size, float Width, bool Bold, Color Color, Sprite? Sprite = null);
