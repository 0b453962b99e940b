namespace CargoHaul.Engine.Raylib;

/// <summary>The GLSL 330 programs of the renderer. Lighting is per vertex: the software rasteriser pays per pixel.</summary>
internal static class ShaderSources
{
    private const string LightingUniforms = """
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        """;

    /// <summary>
    /// Meshes: lit or unlit (lighting 0), texture tiling and offset, distance fog. The material colour, the vertex
    /// colour and the light are one product per vertex: the rasteriser carries one colour across each triangle
    /// instead of three, and a pixel multiplies the texture by it once.
    /// </summary>
    public const string SceneVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """ + "\n" + LightingUniforms + "\n" + """
        uniform vec4 uvTransform;
        uniform float lighting;
        uniform vec4 colDiffuse;
        out vec2 fragTexCoord;
        out vec2 fragTexCoord2;
        out vec4 fragTint;
        out float fragFog;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float diffuse = max(dot(n, -sunDir), 0.0);
            vec3 light = mix(vec3(1.0), ambientColor + sunColor * diffuse, lighting);
            vec4 tint = colDiffuse * vertexColor;
            fragTint = vec4(tint.rgb * light, tint.a);
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragTexCoord2 = vertexTexCoord * uvTransform.xy * 1.37 - uvTransform.zw * 0.73 + vec2(0.31, 0.57);
            fragFog = clamp((distance(world, viewPos) - fogRange.x) * fogRange.y, 0.0, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SceneFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragTint;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragTint;
            finalColor = vec4(mix(c.rgb, fogColor, fragFog), c.a);
        }
        """;

    /// <summary>Water: two crossing scrolls of the texture, always see-through.</summary>
    public const string WaterFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec2 fragTexCoord2;
        in vec4 fragTint;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 t = (texture(texture0, fragTexCoord) + texture(texture0, fragTexCoord2)) * 0.5;
            vec4 c = t * fragTint;
            vec3 lit = mix(c.rgb, fogColor, fragFog);
            finalColor = vec4(lit, min(c.a, 0.78));
        }
        """;

    /// <summary>Terrain: up to four ground layers tiled in world space, mixed by the alpha map (texture0).</summary>
    public const string TerrainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        """ + "\n" + LightingUniforms + "\n" + """
        uniform float tileSize;
        out vec2 fragWeightCoord;
        out vec2 fragTileCoord;
        out vec3 fragLight;
        out float fragFog;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize(vertexNormal);
            fragLight = ambientColor + sunColor * max(dot(n, -sunDir), 0.0);
            fragWeightCoord = vertexTexCoord;
            fragTileCoord = world.xz / tileSize;
            fragFog = clamp((distance(world, viewPos) - fogRange.x) * fogRange.y, 0.0, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string TerrainFragment = """
        #version 330
        in vec2 fragWeightCoord;
        in vec2 fragTileCoord;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform sampler2D texture3;
        uniform sampler2D texture4;
        uniform int layerCount;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 w = texture(texture0, fragWeightCoord);
            vec3 c = texture(texture1, fragTileCoord).rgb * w.r;
            float sum = w.r;
            if (layerCount > 1) { c += texture(texture2, fragTileCoord).rgb * w.g; sum += w.g; }
            if (layerCount > 2) { c += texture(texture3, fragTileCoord).rgb * w.b; sum += w.b; }
            if (layerCount > 3) { c += texture(texture4, fragTileCoord).rgb * w.a; sum += w.a; }
            // An alpha map never painted weighs nothing: show the first layer rather than black.
            if (sum < 0.001) c = texture(texture1, fragTileCoord).rgb;
            else c /= sum;
            finalColor = vec4(mix(c * fragLight, fogColor, fragFog), 1.0);
        }
        """;

    /// <summary>
    /// Terrain where only one ground layer has weight: that layer alone, without reading the alpha map. It gives the
    /// same colour as the mixing program there (one weight divided by itself) for a third of the texture reads.
    /// </summary>
    public const string TerrainSingleFragment = """
        #version 330
        in vec2 fragWeightCoord;
        in vec2 fragTileCoord;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture1;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture1, fragTileCoord).rgb;
            finalColor = vec4(mix(c * fragLight, fogColor, fragFog), 1.0);
        }
        """;

    /// <summary>Full-screen sky: a gradient by the view ray's height, times an optional wrap-around picture.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // At the far end of the depth range: drawn after the scene, the sky fills only the pixels left empty.
            gl_Position.z = 0.999999 * gl_Position.w;
        }
        """;

    public const string SkyFragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec3 horizonColor;
        uniform vec3 topColor;
        uniform vec3 groundColor;
        uniform float hasTexture;
        uniform sampler2D skyTexture;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 d = normalize(camForward + camRight * ndc.x + camUp * ndc.y);
            vec3 c;
            if (d.y >= 0.0) c = mix(horizonColor, topColor, pow(d.y, 0.55));
            else c = mix(horizonColor, groundColor, smoothstep(0.0, 0.12, -d.y));
            if (hasTexture > 0.5)
            {
                vec2 uv = vec2(atan(d.z, d.x) * 0.15915494 + 0.5, acos(clamp(d.y, -1.0, 1.0)) * 0.31830989);
                c *= texture(skyTexture, uv).rgb;
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// The untextured sky on a screen-covering grid: the gradient is worked out at the grid's points and blended
    /// between them, so a pixel pays for no powers or square roots. The grid is fine enough that the blend follows
    /// the curve to well under one step of an 8-bit colour.
    /// </summary>
    public const string SkyGridVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec3 horizonColor;
        uniform vec3 topColor;
        uniform vec3 groundColor;
        out vec3 skyColor;
        void main()
        {
            vec2 ndc = vertexPosition.xy;
            vec3 d = normalize(camForward + camRight * ndc.x + camUp * ndc.y);
            if (d.y >= 0.0) skyColor = mix(horizonColor, topColor, pow(d.y, 0.55));
            else skyColor = mix(horizonColor, groundColor, smoothstep(0.0, 0.12, -d.y));
            // At the far end of the depth range: drawn after the scene, the sky fills only the pixels left empty.
            gl_Position = vec4(ndc, 0.999999, 1.0);
        }
        """;

    public const string SkyGridFragment = """
        #version 330
        in vec3 skyColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(skyColor, 1.0);
        }
        """;

    /// <summary>Snow: flakes wrap around a box that follows the camera, so they stay put in the world as it moves.</summary>
    public const string SnowVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform vec3 camPos;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 extents;
        uniform float fall;
        uniform float time;
        uniform float size;
        out vec2 corner;
        out float fade;
        void main()
        {
            vec3 box = extents * 2.0;
            vec3 p = vertexPosition * box;
            p.y -= fall * (0.75 + 0.5 * vertexPosition.x);
            p.x += sin(time * 0.7 + vertexPosition.z * 40.0) * 0.5;
            p.z += cos(time * 0.5 + vertexPosition.y * 40.0) * 0.5;
            vec3 rel = mod(p - camPos + extents, box) - extents;
            fade = 1.0 - smoothstep(0.6, 1.0, length(rel / extents));
            vec3 world = camPos + rel + (camRight * vertexTexCoord.x + camUp * vertexTexCoord.y) * size;
            corner = vertexTexCoord;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    public const string SnowFragment = """
        #version 330
        in vec2 corner;
        in float fade;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float a = (1.0 - smoothstep(0.4, 1.0, length(corner))) * fade * colDiffuse.a;
            if (a < 0.01) discard;
            finalColor = vec4(colDiffuse.rgb, a);
        }
        """;

    /// <summary>The 2D batch's vertex stage, passing texture coordinates and colours on.</summary>
    public const string UiVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>UI pictures with rounded corners: the texture, cut by a rounded rectangle with a one-pixel soft edge.</summary>
    public const string RoundedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 rectSize;
        uniform float radius;
        out vec4 finalColor;
        void main()
        {
            vec2 p = fragTexCoord * rectSize;
            vec2 q = abs(p - rectSize * 0.5) - (rectSize * 0.5 - vec2(radius));
            float d = length(max(q, 0.0)) - radius;
            float a = clamp(0.5 - d, 0.0, 1.0);
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb, c.a * a);
        }
        """;
}
