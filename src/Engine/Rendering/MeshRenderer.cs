using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.Rendering;

/// <summary>Draws a mesh with a material at the object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _instance;

    public Mesh? Mesh { get; set; }

    /// <summary>The shared asset; changing it changes every renderer that shares it.</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>This renderer's own copy of its material, made on first use.</summary>
    public Material? Material
    {
        get
        {
            if (_instance == null && SharedMaterial != null)
            {
                _instance = SharedMaterial.Clone();
                SharedMaterial = _instance;
            }
            return _instance ?? SharedMaterial;
        }
        set
        {
            _instance = value;
            SharedMaterial = value;
        }
    }

    public bool Enabled { get; set; } = true;

    /// <summary>Never moves after the scene is built: the renderer may merge it with others of its material.</summary>
    public bool IsStatic { get; set; }
}
