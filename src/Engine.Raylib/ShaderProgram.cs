/*
 * Compiles one vertex and fragment shader pair and hands out the locations of its uniforms. The
 * constructor either yields a usable program or throws, then looks up the uniform names once so
 * that no strings are searched while drawing. SetFrame writes the scene's light, view and fog
 * values through the Set overloads, which skip a uniform the program lacks. Dispose frees the GPU
 * program.
 */
using Rl = Raylib_cs;

namespace CargoHaul.Engine.Raylib;

/// <summary>A compiled program with the per-frame scene uniforms looked up once.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    public readonly Rl.Shader Shader;
    private readonly int _sunDir, _sunColor, _ambient, _viewPos, _fogRange, _fogColor;

    public ShaderProgram(string vertex, string fragment, string name)
    {
        Shader = Rl.Raylib.LoadShaderFromMemory(vertex, fragment);
        // On a failed compile raylib hands back its built-in default shader, which passes
        // IsShaderValid, so the id is compared as well.
        if (!Rl.Raylib.IsShaderValid(Shader) || Shader.Id == Rl.Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile; the window library's log above says why.");
        _sunDir = Loc("sunDir");
        _sunColor = Loc("sunColor");
        _ambient = Loc("ambientColor");
        _viewPos = Loc("viewPos");
        _fogRange = Loc("fogRange");
        _fogColor = Loc("fogColor");
        MvpLoc = Loc("mvp");
        ModelLoc = Loc("matModel");
        NormalLoc = Loc("matNormal");
        ColorLoc = Loc("colDiffuse");
        UvLoc = Loc("uvTransform");
        LightingLoc = Loc("lighting");
    }

    public int MvpLoc { get; }
    public int ModelLoc { get; }
    public int NormalLoc { get; }
    public int ColorLoc { get; }
    public int UvLoc { get; }
    public int LightingLoc { get; }

    /// <summary>
    /// Gives -1 for a name the linked program doesn't use.
    /// </summary>
    public int Loc(string uniform) => Rl.Raylib.GetShaderLocation(Shader, uniform);

    /// <summary>
    /// Works for a program with only some of these uniforms: the snow shader has none of them, so
    /// each write is skipped.
    /// </summary>
    public void SetFrame(in FrameLighting f)
    {
        Set(_sunDir, f.SunDirection);
        Set(_sunColor, f.SunColor);
        Set(_ambient, f.Ambient);
        Set(_viewPos, f.ViewPosition);
        Set(_fogRange, f.FogRange);
        Set(_fogColor, f.FogColor);
    }

    public void Set(int loc, float v)
    {
        if (loc >= 0) Rl.Raylib.SetShaderValue(Shader, loc, &v, Rl.ShaderUniformDataType.Float);
    }

    /// <summary>
    /// The overload picks the uniform type, which must match the GLSL declaration: a float uniform
    /// needs 1f, since a plain 1 would land here and be sent as an int.
    /// </summary>
    public void Set(int loc, int v)
    {
        if (loc >= 0) Rl.Raylib.SetShaderValue(Shader, loc, &v, Rl.ShaderUniformDataType.Int);
    }

    public void Set(int loc, Vector2 v)
    {
        if (loc >= 0) Rl.Raylib.SetShaderValue(Shader, loc, &v, Rl.ShaderUniformDataType.Vec2);
    }

    public void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Rl.Raylib.SetShaderValue(Shader, loc, &v, Rl.ShaderUniformDataType.Vec3);
    }

    public void Set(int loc, Vector4 v)
    {
        if (loc >= 0) Rl.Raylib.SetShaderValue(Shader, loc, &v, Rl.ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Rl.Raylib.UnloadShader(Shader);
}
