using CargoHaul.Engine.Rendering;
using Rl = Raylib_cs;
using Camera = CargoHaul.Engine.Rendering.Camera;
using Material = CargoHaul.Engine.Rendering.Material;
using Mesh = CargoHaul.Engine.Rendering.Mesh;

namespace CargoHaul.Engine.Raylib;

/// <summary>
/// Draws the loaded scenes from the main camera: sky, terrain, static batches, moving renderers, water and snow.
/// GPU copies of meshes and pictures are made on first sight, refreshed when their version changes and freed once
/// nothing has drawn them for a while or a new scene took over.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int UnusedFramesBeforeFree = 600;
    private const int SweepEveryFrames = 300;

    private readonly GameEngine _engine;
    private readonly Storage.ArtCache? _art;
    private readonly GpuTextureCache _textures = new(mipmaps: true);
    // Room for a level's meshes, and spare holders for the ones that first show (or show again after being freed)
    // in the middle of a drive: a load coming into view at its stand then makes no garbage.
    private const int ReservedMeshes = 1024, SpareMeshHolders = 64;
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReservedMeshes);
    private readonly List<Mesh> _meshScratch = new(ReservedMeshes);
    private readonly Stack<GpuMesh> _freeMeshes = MakeSpareMeshes();

    private static Stack<GpuMesh> MakeSpareMeshes()
    {
        var spare = new Stack<GpuMesh>(SpareMeshHolders * 2);
        for (int i = 0; i < SpareMeshHolders; i++) spare.Push(new GpuMesh());
        return spare;
    }
    private readonly StaticBatcher _static = new();
    private readonly TerrainDrawer _terrain;
    private readonly SnowDrawer _snow;
    private readonly SkyDrawer _sky;
    private readonly ShaderProgram _scene;
    private readonly ShaderProgram _water;
    private readonly Rl.Texture2D _white;
    private readonly GlCalls _gl;

    private readonly List<MeshRenderer> _dynamic = new(256);
    private readonly List<Terrain> _terrains = new(2);
    private readonly List<Texture2D> _unpainted = new(16);
    private float _fogCullSq = float.PositiveInfinity;
    private float _fogEnd = float.PositiveInfinity;
    private readonly List<ParticleSystem> _particles = new(2);
    private readonly List<DrawItem> _opaque = new(512);
    private readonly List<DrawItem> _transparent = new(64);
    private Light? _light;
    private Camera? _camera;
    private Scene? _lastScene;
    private long _frame;
    private bool _freeUnusedAfterThisFrame;
    private Frustum _frustum;
    private Matrix4x4 _viewProj;

    /// <param name="art">Where painted pictures are kept between runs, or null to paint them every run.</param>
    public SceneRenderer(GameEngine engine, Storage.ArtCache? art = null)
    {
        _engine = engine;
        _art = art;
        _white = new Rl.Texture2D { Id = Rl.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        _scene = new ShaderProgram(ShaderSources.SceneVertex, ShaderSources.SceneFragment, "scene");
        _water = new ShaderProgram(ShaderSources.SceneVertex, ShaderSources.WaterFragment, "water");
        _terrain = new TerrainDrawer(_white, engine.Log);
        _snow = new SnowDrawer(engine.Log);
        _sky = new SkyDrawer();
        _gl = GlCalls.ForCurrentWindow();
    }

    /// <summary>Draw calls issued by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    public int StaticBatches => _static.Batches.Count;
    public int StaticRebuilds => _static.Rebuilds;
    public int CachedMeshes => _meshes.Count;
    public int CachedTextures => _textures.Count;

    public void Draw()
    {
        _frame++;
        DrawCalls = 0;
        Triangles = 0;
        var active = _engine.Scenes.ActiveScene;
        if (!ReferenceEquals(active, _lastScene))
        {
            // The old scene's meshes and pictures go once the new one has drawn a frame.
            _freeUnusedAfterThisFrame = _lastScene != null;
            _lastScene = active;
        }

        Collect();
        var cam = _camera;
        if (cam == null)
        {
            Rl.Raylib.ClearBackground(Rl.Color.Black);
            FinishFrame();
            return;
        }

        int sw = Math.Max(Rl.Raylib.GetScreenWidth(), 1), sh = Math.Max(Rl.Raylib.GetScreenHeight(), 1);
        var ct = cam.Transform;
        var eye = ct.Position;
        var rot = ct.Rotation;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye), out var view);
        // The game's world has x to the right of z (left-handed); the GL eye space looks down -z.
        view *= Matrix4x4.CreateScale(1, 1, -1);
        float aspect = sw / (float)sh;
        float near = Math.Max(cam.NearClip, 0.01f), far = Math.Max(cam.FarClip, near + 0.1f);
        float fov = Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 180f;
        var proj = Perspective(fov, aspect, near, far);
        _viewProj = view * proj;
        _frustum.Set(_viewProj);

        var render = _engine.Render;
        float fogStart = render.EffectiveFogStart, fogEnd = render.EffectiveFogEnd;
        var lighting = new FrameLighting
        {
            SunDirection = _light != null ? SafeNormalize(_light.Transform.Forward) : SafeNormalize(render.SunDirection),
            SunColor = _light != null ? RlConvert.Rgb(_light.Color) * _light.Intensity : RlConvert.Rgb(render.SunColor),
            Ambient = RlConvert.Rgb(render.AmbientColor),
            ViewPosition = eye,
            FogRange = render.Fog ? new Vector2(fogStart, 1f / Math.Max(fogEnd - fogStart, 0.01f)) : new Vector2(1e9f, 0f),
            FogColor = RlConvert.Rgb(render.FogColor),
        };

        var sky = render.Skybox;
        bool drawSky = cam.ClearToSkybox && sky != null;
        if (drawSky)
        {
            // The sky writes every pixel the scene leaves empty: only the depth needs clearing, which spares the
            // software renderer a pass over the whole picture.
            if (!_gl.ClearDepthStencil(color: false))
            {
                Rl.Rlgl.ColorMask(false, false, false, false);
                Rl.Rlgl.ClearScreenBuffers();
                Rl.Rlgl.ColorMask(true, true, true, true);
            }
        }
        else
        {
            var c = RlConvert.ToRl(cam.BackgroundColor);
            Rl.Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            if (!_gl.ClearDepthStencil(color: true)) Rl.Rlgl.ClearScreenBuffers();
        }
        // Beyond the fog's end everything is fog-coloured: there it is not drawn at all.
        _fogCullSq = render.Fog ? fogEnd * fogEnd : float.PositiveInfinity;
        _fogEnd = render.Fog ? fogEnd : float.PositiveInfinity;

        _scene.SetFrame(lighting);
        _water.SetFrame(lighting);
        _terrain.SetFrame(lighting);

        Rl.Rlgl.DrawRenderBatchActive();
        var savedProjection = Rl.Rlgl.GetMatrixProjection();
        var savedModelView = Rl.Rlgl.GetMatrixModelview();
        Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rl.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rl.Rlgl.EnableDepthTest();
        // Opaque surfaces replace what lies behind them: without blending the software renderer neither reads
        // the picture back nor mixes it, for the same pixels.
        Rl.Rlgl.DisableColorBlend();

        // The software renderer pays for every shaded pixel: near opaque things first, so the depth test rejects
        // what they hide; the terrain, which fills most of the screen, after them; the sky last, only where nothing is.
        QueueStatic(eye);
        QueueDynamic(eye);
        // Meshes without vertex colours read the generic value of that attribute: white.
        var white = Vector4.One;
        Rl.Rlgl.SetVertexAttributeDefault(3, &white, (int)Rl.ShaderAttributeDataType.Vec4, 4);
        SortNearFirst(_opaque);
        SubmitAll(_opaque);
        // The renderer's workers shade the near objects while the terrain is sent, and the terrain while the
        // rest is: the frame's shading overlaps its sending instead of waiting for the end of it.
        _gl.Flush();

        for (int i = 0; i < _terrains.Count; i++)
        {
            var (calls, tris) = _terrain.Draw(_terrains[i], _frustum, _viewProj, _textures, _frame, eye, _fogEnd, render);
            DrawCalls += calls;
            Triangles += tris;
        }
        if (_terrains.Count > 0) _gl.Flush();

        if (drawSky)
        {
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Rlgl.SetMatrixProjection(savedProjection);
            Rl.Rlgl.SetMatrixModelView(savedModelView);
            Rl.Rlgl.DisableDepthMask();
            float tanY = MathF.Tan(fov / 2);
            var ground = render.Fog ? lighting.FogColor : RlConvert.Rgb(sky!.Color) * 0.8f;
            _sky.Draw(sky!, ct.Right * tanY * aspect, ct.Up * tanY, ct.Forward, ground, _textures, _frame);
            DrawCalls++;
            Rl.Rlgl.EnableDepthMask();
            Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rl.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        }
        Rl.Rlgl.EnableColorBlend();

        if (_transparent.Count > 0)
        {
            SortFarFirst(_transparent);
            Rl.Rlgl.DisableDepthMask();
            SubmitAll(_transparent);
            Rl.Rlgl.EnableDepthMask();
        }

        for (int i = 0; i < _particles.Count; i++)
        {
            var ps = _particles[i];
            if (!ps.IsPlaying) continue;
            int tris = _snow.Draw(ps, _engine.Render.ParticleDensity, eye, ct.Right, ct.Up, _engine.Time.SecondsPrecise, _frame);
            if (tris > 0)
            {
                DrawCalls++;
                Triangles += tris;
            }
        }

        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableDepthTest();
        Rl.Rlgl.SetMatrixProjection(savedProjection);
        Rl.Rlgl.SetMatrixModelView(savedModelView);
        FinishFrame();
    }

    private void FinishFrame()
    {
        if (_freeUnusedAfterThisFrame)
        {
            _freeUnusedAfterThisFrame = false;
            Sweep(_frame);
        }
        else if (_frame % SweepEveryFrames == 0) Sweep(_frame - UnusedFramesBeforeFree);
    }

    private void Sweep(long olderThan)
    {
        _meshScratch.Clear();
        foreach (var (m, g) in _meshes)
            if (g.LastUsed < olderThan) _meshScratch.Add(m);
        for (int i = 0; i < _meshScratch.Count; i++)
        {
            var g = _meshes[_meshScratch[i]];
            g.Unload();
            _meshes.Remove(_meshScratch[i]);
            _freeMeshes.Push(g);
        }
        _meshScratch.Clear();
        _textures.Sweep(olderThan);
        _terrain.Sweep(olderThan);
        _snow.Sweep(olderThan);
    }

    private void Collect()
    {
        _dynamic.Clear();
        _terrains.Clear();
        _particles.Clear();
        _light = null;
        _camera = null;
        _static.Begin();
        // Same order and camera choice as GameEngine.MainCamera, which allocates an enumerator per call.
        Walk(_engine.Scenes.ActiveScene.RootObjects);
        Walk(_engine.Scenes.PersistentScene.RootObjects);
        _static.End();
        NoteUnpainted(_engine.Render.Skybox?.MainTexture);
        PaintNoted();
    }

    private void NoteUnpainted(Texture2D? t)
    {
        if (t == null || t.IsPainted || _unpainted.Contains(t)) return;
        _unpainted.Add(t);
    }

    // A new scene's pictures are painted (or read from the art cache) on all cores at once rather than one by one as
    // the first frame uploads them.
    private void PaintNoted()
    {
        if (_unpainted.Count == 0) return;
        if (_unpainted.Count == 1) Paint(_unpainted[0]);
        else Parallel.For(0, _unpainted.Count, i => Paint(_unpainted[i]));
        _unpainted.Clear();
    }

    private void Paint(Texture2D t)
    {
        if (_art != null) _art.Paint(t);
        else t.Paint();
    }

    private void Walk(IReadOnlyList<GameObject> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (!go.ActiveInHierarchy) continue;
            var comps = go.Components;
            bool cameraSeen = false;
            for (int c = 0; c < comps.Count; c++)
            {
                var comp = comps[c];
                if (comp.IsDestroyed) continue;
                switch (comp)
                {
                    case MeshRenderer r:
                        if (r.Enabled && r.Mesh != null && r.SharedMaterial != null && r.Mesh.Triangles.Length >= 3)
                        {
                            NoteUnpainted(r.SharedMaterial.MainTexture);
                            if (r.IsStatic) _static.Add(r);
                            else _dynamic.Add(r);
                        }
                        break;
                    case CargoHaul.Engine.UI.Image img:
                        // The HUD's pictures join the same parallel painting; the UI draws them later this frame.
                        NoteUnpainted(img.Sprite);
                        break;
                    case Terrain t:
                        _terrains.Add(t);
                        for (int l = 0; l < t.LayerTextures.Count; l++) NoteUnpainted(t.LayerTextures[l]);
                        break;
                    case ParticleSystem p:
                        _particles.Add(p);
                        break;
                    case Light l:
                        _light ??= l;
                        break;
                    case Camera cam when !cameraSeen:
                        cameraSeen = true;
                        if (cam.Enabled && (_camera == null || cam.Depth > _camera.Depth)) _camera = cam;
                        break;
                }
            }
            Walk(go.Children);
        }
    }

    private void QueueStatic(Vector3 eye)
    {
        _opaque.Clear();
        _transparent.Clear();
        var batches = _static.Batches;
        var identity = Matrix4x4.Identity;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!_frustum.Intersects(b.Center, b.Radius)) continue;
            float dist = Vector3.DistanceSquared(eye, b.Center);
            if (Fogged(dist, b.Radius)) continue;
            Queue(b.Piece, identity, b.Material, dist);
        }
    }

    private void QueueDynamic(Vector3 eye)
    {
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var r = _dynamic[i];
            var gpu = GetMesh(r.Mesh!);
            if (gpu.Pieces.Count == 0) continue;
            var world = r.Transform.LocalToWorld;
            var center = Vector3.Transform(gpu.Center, world);
            float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
            if (!_frustum.Intersects(center, gpu.Radius * scale)) continue;
            float dist = Vector3.DistanceSquared(eye, center);
            if (Fogged(dist, gpu.Radius * scale)) continue;
            for (int p = 0; p < gpu.Pieces.Count; p++) Queue(gpu.Pieces[p], world, r.SharedMaterial!, dist);
        }
    }

    /// <summary>Whether a sphere at squared distance <paramref name="distSq"/> lies wholly beyond the fog's end.</summary>
    private bool Fogged(float distSq, float radius)
    {
        if (distSq <= _fogCullSq) return false;
        float reach = _fogEnd + radius;
        return distSq > reach * reach;
    }

    private void Queue(in Rl.Mesh piece, in Matrix4x4 world, Material material, float dist)
    {
        var item = new DrawItem { Mesh = piece, World = world, Material = material, Distance = dist };
        if (material.Shader == ShaderKind.Water || material.Color.A < 0.999f) _transparent.Add(item);
        else _opaque.Add(item);
    }

    private GpuMesh GetMesh(Mesh m)
    {
        if (!_meshes.TryGetValue(m, out var g))
        {
            g = _freeMeshes.Count > 0 ? _freeMeshes.Pop() : new GpuMesh();
            g.Version = int.MinValue;
            _meshes.Add(m, g);
        }
        if (g.Version != m.Version) MeshUpload.UploadInto(g, m);
        g.LastUsed = _frame;
        return g;
    }

    /// <summary>
    /// Draws queued items straight through the GL layer: the shader, texture and colour stay bound while
    /// consecutive items share a material, and only the matrices change. The library's own mesh call unbinds
    /// everything after each draw, which the software renderer pays for again on the next one.
    /// </summary>
    private void SubmitAll(List<DrawItem> items)
    {
        Material? current = null;
        ShaderProgram? bound = null;
        // The matrices last handed to the bound program: merged static batches all stand at the world's origin,
        // and handing the same matrices again would make the driver store another copy of its state per draw.
        var lastWorld = default(Matrix4x4);
        bool worldSet = false;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var m = item.Material;
            var program = m.Shader == ShaderKind.Water ? _water : _scene;
            if (!ReferenceEquals(program, bound))
            {
                Rl.Rlgl.EnableShader(program.Shader.Id);
                bound = program;
                current = null;
                worldSet = false;
            }
            if (!ReferenceEquals(m, current))
            {
                current = m;
                var tex = m.MainTexture != null ? _textures.Get(m.MainTexture, _frame) : _white;
                Rl.Rlgl.ActiveTextureSlot(0);
                Rl.Rlgl.EnableTexture(tex.Id);
                var c = m.Color;
                program.Set(program.ColorLoc, new Vector4(c.R, c.G, c.B, c.A));
                var scale = m.MainTextureScale;
                var offset = m.MainTextureOffset;
                program.Set(program.UvLoc, new Vector4(scale.X, scale.Y, offset.X, offset.Y));
                program.Set(program.LightingLoc, m.Shader == ShaderKind.Unlit || m.Shader == ShaderKind.Skybox ? 0f : 1f);
            }
            // Matrices in the GL layer's order: the transposes of the row-vector ones.
            var world = item.World;
            if (!worldSet || world != lastWorld)
            {
                lastWorld = world;
                worldSet = true;
                Matrix4x4.Invert(world, out var inverse);
                Rl.Rlgl.SetUniformMatrix(program.ModelLoc, Matrix4x4.Transpose(world));
                Rl.Rlgl.SetUniformMatrix(program.NormalLoc, inverse);
                Rl.Rlgl.SetUniformMatrix(program.MvpLoc, Matrix4x4.Transpose(world * _viewProj));
            }
            Rl.Rlgl.EnableVertexArray(item.Mesh.VaoId);
            Rl.Rlgl.DrawVertexArrayElements(0, item.Mesh.TriangleCount * 3, null);
            DrawCalls++;
            Triangles += item.Mesh.TriangleCount;
        }
        if (bound != null)
        {
            Rl.Rlgl.DisableVertexArray();
            Rl.Rlgl.DisableTexture();
            Rl.Rlgl.DisableShader();
        }
    }

    // Nearest first; insertion sort keeps it allocation-free, and the order changes little from frame to frame.
    private static void SortNearFirst(List<DrawItem> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Distance > item.Distance)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    // Insertion sort: stable, and unlike List.Sort it makes no delegate; see-through draws are few.
    private static void SortFarFirst(List<DrawItem> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Distance < item.Distance)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    /// <summary>A GL perspective (clip depth -w..w) in System.Numerics row-vector order, for an eye looking down -z.</summary>
    internal static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY / 2);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : -Vector3.UnitY;

    public void Dispose()
    {
        foreach (var g in _meshes.Values) g.Unload();
        _meshes.Clear();
        _static.Dispose();
        _textures.Dispose();
        _terrain.Dispose();
        _snow.Dispose();
        _sky.Dispose();
        _scene.Dispose();
        _water.Dispose();
    }
}
