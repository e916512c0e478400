using Derrick;

namespace Plumo.Inputs;

/// <summary>A cursor image under the name the cursor changer asks for it by.</summary>
public sealed record CursorEntry(string Name, Sprite? Texture);
