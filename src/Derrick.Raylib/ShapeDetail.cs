namespace Derrick.Raylib;

/// <summary>How finely a round shape's mesh is cut, by how large it shows on screen (see <see cref="OnScreenSize"/>).</summary>
internal enum ShapeDetail
{
    /// <summary>Large on screen: the full mesh.</summary>
    Fine,

    /// <summary>At the field's usual distance: about a quarter of the full mesh's triangles.</summary>
    Medium,

    /// <summary>A few pixels across: just enough facets for the outline.</summary>
    Coarse,
}
