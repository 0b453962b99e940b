using CargoHaul.Engine.Rendering;
using Rl = Raylib_cs;
using Material = CargoHaul.Engine.Rendering.Material;
using Mesh = CargoHaul.Engine.Rendering.Mesh;

namespace CargoHaul.Engine.Raylib;

/// <summary>
/// Fills the pixels the scene left empty with the sky material's gradient (horizon colour to zenith colour, fading
/// to the ground colour below the horizon), times its wrap-around picture when it has one.
/// </summary>
internal sealed unsafe class SkyDrawer : IDisposable
{
    // Rows of the gradient grid: about 11 pixels apiece in a 720-pixel window; across, the gradient hardly bends.
    private const int GridRows = 64;
    private const int GridColumns = 8;

    private readonly ShaderProgram _program;
    private readonly int _resolution, _right, _up, _forward, _horizon, _top, _ground, _hasTexture, _texture;
    private readonly ShaderProgram _grid;
    private readonly int _gridRight, _gridUp, _gridForward, _gridHorizon, _gridTop, _gridGround;
    private readonly Rl.Mesh _gridMesh;

    public SkyDrawer()
    {
        _program = new ShaderProgram(ShaderSources.SkyVertex, ShaderSources.SkyFragment, "sky");
        _resolution = _program.Loc("resolution");
        _right = _program.Loc("camRight");
        _up = _program.Loc("camUp");
        _forward = _program.Loc("camForward");
        _horizon = _program.Loc("horizonColor");
        _top = _program.Loc("topColor");
        _ground = _program.Loc("groundColor");
        _hasTexture = _program.Loc("hasTexture");
        _texture = _program.Loc("skyTexture");
        _grid = new ShaderProgram(ShaderSources.SkyGridVertex, ShaderSources.SkyGridFragment, "sky gradient");
        _gridRight = _grid.Loc("camRight");
        _gridUp = _grid.Loc("camUp");
        _gridForward = _grid.Loc("camForward");
        _gridHorizon = _grid.Loc("horizonColor");
        _gridTop = _grid.Loc("topColor");
        _gridGround = _grid.Loc("groundColor");
        _gridMesh = MeshUpload.Upload(BuildGrid());
    }

    /// <param name="right">The camera's right axis scaled to the screen edge (tan of half the horizontal view).</param>
    /// <param name="up">The camera's up axis scaled to the top edge.</param>
    public void Draw(Material sky, Vector3 right, Vector3 up, Vector3 forward, Vector3 ground, GpuTextureCache textures, long frame)
    {
        if (sky.MainTexture == null)
        {
            DrawGradient(sky, right, up, forward, ground);
            return;
        }
        int sw = Rl.Raylib.GetScreenWidth(), sh = Rl.Raylib.GetScreenHeight();
        _program.Set(_resolution, new Vector2(Rl.Raylib.GetRenderWidth(), Rl.Raylib.GetRenderHeight()));
        _program.Set(_right, right);
        _program.Set(_up, up);
        _program.Set(_forward, forward);
        _program.Set(_horizon, RlConvert.Rgb(sky.Color));
        _program.Set(_top, RlConvert.Rgb(sky.SkyTopColor));
        _program.Set(_ground, ground);
        _program.Set(_hasTexture, 1f);
        Rl.Raylib.SetShaderValueTexture(_program.Shader, _texture, textures.Get(sky.MainTexture, frame));
        Rl.Raylib.BeginShaderMode(_program.Shader);
        Rl.Raylib.DrawRectangle(0, 0, sw, sh, Rl.Color.White);
        Rl.Raylib.EndShaderMode();
    }

    // The grid lies in clip space already: no matrices, and it covers the window whatever its size.
    private void DrawGradient(Material sky, Vector3 right, Vector3 up, Vector3 forward, Vector3 ground)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableShader(_grid.Shader.Id);
        _grid.Set(_gridRight, right);
        _grid.Set(_gridUp, up);
        _grid.Set(_gridForward, forward);
        _grid.Set(_gridHorizon, RlConvert.Rgb(sky.Color));
        _grid.Set(_gridTop, RlConvert.Rgb(sky.SkyTopColor));
        _grid.Set(_gridGround, ground);
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.EnableVertexArray(_gridMesh.VaoId);
        Rl.Rlgl.DrawVertexArrayElements(0, _gridMesh.TriangleCount * 3, null);
        Rl.Rlgl.DisableVertexArray();
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Rlgl.DisableShader();
    }

    private static Mesh BuildGrid()
    {
        int cols = GridColumns + 1, rows = GridRows + 1;
        var v = new Vector3[cols * rows];
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < cols; x++)
                v[y * cols + x] = new Vector3(-1f + 2f * x / GridColumns, -1f + 2f * y / GridRows, 0f);
        var tri = new int[GridColumns * GridRows * 6];
        int k = 0;
        for (int y = 0; y < GridRows; y++)
            for (int x = 0; x < GridColumns; x++)
            {
                int a = y * cols + x, b = a + 1, c = a + cols, d = c + 1;
                tri[k++] = a; tri[k++] = c; tri[k++] = d;
                tri[k++] = a; tri[k++] = d; tri[k++] = b;
            }
        return new Mesh("Sky grid") { Vertices = v, Normals = new Vector3[v.Length], UV = new Vector2[v.Length], Triangles = tri };
    }

    public void Dispose()
    {
        Rl.Raylib.UnloadMesh(_gridMesh);
        _program.Dispose();
        _grid.Dispose();
    }
}
