using System.Numerics;
using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.Rendering;

/// <summary>
/// A height field with ground layers blended by an alpha map. The terrain's object position is its corner;
/// it spans <see cref="Size"/> metres along x and z.
/// </summary>
public sealed class Terrain : Component
{
    private float[,,] _alpha = new float[1, 1, 1];

    /// <summary>Metres along x, height scale along y, metres along z.</summary>
    public Vector3 Size { get; set; } = new(100, 10, 100);

    /// <summary>Heights 0 to 1 (times Size.Y), [z, x] samples.</summary>
    public float[,] Heights { get; set; } = new float[2, 2];

    /// <summary>One texture per ground layer.</summary>
    public List<Texture2D> LayerTextures { get; } = new();

    /// <summary>Metres one layer texture covers before it repeats.</summary>
    public float LayerTileSize { get; set; } = 8f;

    public int AlphamapResolution => _alpha.GetLength(0);
    public int AlphamapLayers => _alpha.GetLength(2);

    /// <summary>Grows when the alpha map is written, so the renderer uploads it again.</summary>
    public int AlphamapVersion { get; private set; }
    public int HeightsVersion { get; private set; }

    /// <summary>Creates a square alpha map of <paramref name="resolution"/> cells and <paramref name="layers"/> weights each, all on layer 0.</summary>
    public void InitAlphamap(int resolution, int layers)
    {
        _alpha = new float[resolution, resolution, layers];
        for (int y = 0; y < resolution; y++)
            for (int x = 0; x < resolution; x++) _alpha[y, x, 0] = 1f;
        AlphamapVersion++;
    }

    /// <summary>A copy of the weights of a block of cells: [y, x, layer].</summary>
    public float[,,] GetAlphamaps(int x, int y, int width, int height)
    {
        int layers = AlphamapLayers;
        var r = new float[height, width, layers];
        for (int j = 0; j < height; j++)
            for (int i = 0; i < width; i++)
                for (int l = 0; l < layers; l++) r[j, i, l] = _alpha[y + j, x + i, l];
        return r;
    }

    /// <summary>Writes a block of cells from [y, x, layer] weights.</summary>
    public void SetAlphamaps(int x, int y, float[,,] map)
    {
        int h = map.GetLength(0), w = map.GetLength(1), layers = Math.Min(map.GetLength(2), AlphamapLayers);
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
                for (int l = 0; l < layers; l++) _alpha[y + j, x + i, l] = map[j, i, l];
        AlphamapVersion++;
    }

    public void HeightsChanged() => HeightsVersion++;

    /// <summary>Ground height in world metres at a world x, z (bilinear).</summary>
    public float SampleHeight(Vector3 world)
    {
        var origin = Transform.Position;
        int rz = Heights.GetLength(0), rx = Heights.GetLength(1);
        float fx = Math.Clamp((world.X - origin.X) / Size.X, 0f, 1f) * (rx - 1);
        float fz = Math.Clamp((world.Z - origin.Z) / Size.Z, 0f, 1f) * (rz - 1);
        int x0 = (int)fx, z0 = (int)fz;
        int x1 = Math.Min(x0 + 1, rx - 1), z1 = Math.Min(z0 + 1, rz - 1);
        float tx = fx - x0, tz = fz - z0;
        float h = (Heights[z0, x0] * (1 - tx) + Heights[z0, x1] * tx) * (1 - tz) + (Heights[z1, x0] * (1 - tx) + Heights[z1, x1] * tx) * tz;
        return origin.Y + h * Size.Y;
    }
}
