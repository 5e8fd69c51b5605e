namespace Howlwood.Desktop;

/// <summary>How a lit shader finds normals and colours.</summary>
internal enum LitShaderKind
{
    /// <summary>A normal per vertex, lit per vertex.</summary>
    Smooth,

    /// <summary>Each face's own normal, from the screen-space derivatives of the position.</summary>
    Flat,

    /// <summary>Flat, with the colour of each heightfield triangle from a face colour texture.</summary>
    FlatFaceGrid,

    /// <summary>Faces laid out with their normal and colour on one corner each: lit per vertex and taken flat, exactly.</summary>
    Faceted,
}
