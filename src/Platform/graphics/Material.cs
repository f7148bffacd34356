namespace HazardRide.Platform.Graphics;

using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>
/// How a surface looks: a base colour, lit by the sun and the ambient light or drawn unlit, with
/// optional self-lighting. A material may be shared by many renderers; changes show on all of them
/// in the next frame. A colour with alpha below 1 is drawn see-through, after the solid surfaces.
/// </summary>
public sealed class Material
{
    public Material(Color color, string name = "Material") { Color = color; Name = name; }
    public Material() : this(Color.white) { }

    public string Name { get; set; }

    /// <summary>Base colour (linear, 0..1), multiplied with the mesh's vertex colours.</summary>
    public Color Color { get; set; }

    /// <summary>
    /// A picture multiplied with <see cref="Color"/>, placed by the mesh's texture coordinates and
    /// repeated beyond 0..1; null: the colour alone.
    /// </summary>
    public Texture2D? Texture { get; set; }

    /// <summary>False draws the colour as it is, ignoring the lights, the shadows and the fog's shading (fog still applies).</summary>
    public bool Lit { get; set; } = true;

    /// <summary>True shades each triangle with one flat normal (the low-poly look); false uses the mesh's smooth normals.</summary>
    public bool Faceted { get; set; } = true;

    /// <summary>Light the surface gives off by itself, added after lighting (black: none).</summary>
    public Color Emission { get; set; } = Color.black;

    /// <summary>An unlit material of one colour (markers, sky props, effects).</summary>
    public static Material Unlit(Color color, string name = "Unlit") => new(color, name) { Lit = false };
}
