using CargoHaul.Engine.Rendering;
using Rl = Raylib_cs;
using Material = CargoHaul.Engine.Rendering.Material;

namespace CargoHaul.Engine.Raylib;

/// <summary>Fills the screen with the sky material's gradient (horizon colour to zenith colour) before the scene.</summary>
internal sealed class SkyDrawer : IDisposable
{
    private readonly ShaderProgram _program;
    private readonly int _resolution, _right, _up, _forward, _horizon, _top, _ground, _hasTexture, _texture;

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
    }

    /// <param name="right">The camera's right axis scaled to the screen edge (tan of half the horizontal view).</param>
    /// <param name="up">The camera's up axis scaled to the top edge.</param>
    public void Draw(Material sky, Vector3 right, Vector3 up, Vector3 forward, Vector3 ground, GpuTextureCache textures, long frame)
    {
        int sw = Rl.Raylib.GetScreenWidth(), sh = Rl.Raylib.GetScreenHeight();
        _program.Set(_resolution, new Vector2(Rl.Raylib.GetRenderWidth(), Rl.Raylib.GetRenderHeight()));
        _program.Set(_right, right);
        _program.Set(_up, up);
        _program.Set(_forward, forward);
        _program.Set(_horizon, RlConvert.Rgb(sky.Color));
        _program.Set(_top, RlConvert.Rgb(sky.SkyTopColor));
        _program.Set(_ground, ground);
        _program.Set(_hasTexture, sky.MainTexture != null ? 1f : 0f);
        if (sky.MainTexture != null) Rl.Raylib.SetShaderValueTexture(_program.Shader, _texture, textures.Get(sky.MainTexture, frame));
        Rl.Raylib.BeginShaderMode(_program.Shader);
        Rl.Raylib.DrawRectangle(0, 0, sw, sh, Rl.Color.White);
        Rl.Raylib.EndShaderMode();
    }

    public void Dispose() => _program.Dispose();
}
