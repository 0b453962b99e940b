using System.Numerics;

namespace CargoHaul.Engine.Rendering;

public enum ShaderKind { Lit, Unlit, Water, Skybox }

/// <summary>
/// A shared material asset: main texture × colour, with a texture offset and tiling.
/// Changing a shared material changes every object that uses it; an object can own an instance instead.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color, Texture2D? mainTexture = null, ShaderKind shader = ShaderKind.Lit)
    {
        Name = name;
        Color = color;
        MainTexture = mainTexture;
        Shader = shader;
    }

    public string Name { get; set; }
    public Texture2D? MainTexture { get; set; }
    public Color Color { get; set; }
    /// <summary>Added to texture coordinates, in texture repeats.</summary>
    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    public ShaderKind Shader { get; set; }

    /// <summary>Sky materials: colour at the zenith (the main colour is the horizon).</summary>
    public Color SkyTopColor { get; set; } = new(0.3f, 0.5f, 0.9f);

    public Material Clone(string? name = null) => new(name ?? Name + " (Instance)", Color, MainTexture, Shader)
    {
        MainTextureOffset = MainTextureOffset,
        MainTextureScale = MainTextureScale,
        SkyTopColor = SkyTopColor,
    };

    public override string ToString() => Name;
}
