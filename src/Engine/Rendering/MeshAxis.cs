namespace CargoHaul.Engine.Rendering;

/// <summary>The local axis a round primitive (cylinder, cone) runs along.</summary>
public enum MeshAxis { X, Y, Z }
