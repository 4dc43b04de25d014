using System.Numerics;

namespace Dustline.Engine;

/// <summary>
/// How a surface looks: a colour, optionally a generated texture, lit by the scene's light or not, with
/// an emissive glow. Renderers that share a material are drawn together; changing its colour changes
/// all of them, so give an object its own material (<see cref="Clone"/>) to change it alone.
/// </summary>
public sealed class Material
{
    public Material() { }

    public Material(Color color, TextureRecipe? texture = null)
    {
        Color = color;
        Texture = texture;
    }

    public string Name = "Material";
    /// <summary>Multiplies the texture. An alpha below 1 draws the surface see-through, after the solid ones.</summary>
    public Color Color = Color.White;
    public TextureRecipe? Texture;
    /// <summary>Texture repeats across the mesh's 0–1 coordinates, or per metre when <see cref="WorldMapped"/>.</summary>
    public Vector2 Tiling = Vector2.One;
    /// <summary>Texture coordinates from the world position on the face's main axis: walls and floors of any
    /// size show the texture at one scale.</summary>
    public bool WorldMapped;
    /// <summary>Ignores the light and ambient: shows its colour as it is.</summary>
    public bool Unlit;
    /// <summary>Light the surface gives off, added after lighting (black for none).</summary>
    public Color Emission = Color.Black;
    /// <summary>Strength of the light's highlight, 0 to 1 (drawn with per-pixel lighting only).</summary>
    public float Specular;
    /// <summary>Far scenery that stands in front of nothing: drawn after every other solid surface, so the
    /// depth test turns its hidden pixels away before they are shaded.</summary>
    public bool Backdrop;

    public bool IsTransparent => Color.A < 0.999f;

    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => Name;
}
