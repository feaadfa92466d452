namespace Dashfall.Engine.Rendering;

/// <summary>How a material is shaded.</summary>
public enum MaterialShader
{
    /// <summary>Lambert diffuse under the scene's directional light and ambient colour, fogged.</summary>
    Lit,
    /// <summary>Flat colour (times texture), fogged, no lighting.</summary>
    Unlit,
    /// <summary>Lit with alpha blending; drawn after opaque geometry, back to front, without writing depth.</summary>
    Transparent,
}

/// <summary>
/// Surface appearance shared by reference: every renderer holding the same instance changes with it, so a
/// game can cache one material per colour role and recolour it at run time. Copy it with the copy constructor
/// for a per-object variant.
/// </summary>
public sealed class Material
{
    private static int _nextId;
    private Dictionary<string, Color>? _colors;

    /// <summary>Unique per instance; batches are keyed by what a material looks like, not by this.</summary>
    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public string Name;
    /// <summary>Main colour; alpha matters only for <see cref="MaterialShader.Transparent"/>.</summary>
    public Color Color;
    /// <summary>Name of the main texture (a file in the assets' textures folder or a render texture), or null.</summary>
    public string? Texture;
    public MaterialShader Shader;
    /// <summary>Light the surface gives off regardless of lighting, added after shading (black: none).</summary>
    public Color Emission = Color.Black;

    public Material(string name, Color color, MaterialShader shader = MaterialShader.Lit)
    {
        this.Name = name;
        this.Color = color;
        this.Shader = shader;
    }

    public Material(Color color, MaterialShader shader = MaterialShader.Lit) : this("Material", color, shader) { }

    /// <summary>A fresh copy with the same values; changes to either do not affect the other.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        Texture = source.Texture;
        Shader = source.Shader;
        Emission = source.Emission;
        if (source._colors != null) _colors = new Dictionary<string, Color>(source._colors);
    }

    /// <summary>Sets a named colour; "_Color" is <see cref="Color"/> and "_EmissionColor" is <see cref="Emission"/>.
    /// Other names are kept for shaders that read them (a water surface's depth colour, for instance).</summary>
    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case "_Color": Color = value; break;
            case "_EmissionColor": Emission = value; break;
            default: (_colors ??= new())[property] = value; break;
        }
    }

    public Color GetColor(string property) => property switch
    {
        "_Color" => Color,
        "_EmissionColor" => Emission,
        _ => _colors != null && _colors.TryGetValue(property, out var c) ? c : Color.Clear,
    };

    public bool HasColor(string property) => property is "_Color" or "_EmissionColor" || (_colors?.ContainsKey(property) ?? false);

    public override string ToString() => $"Material({Name}, {Color})";
}
