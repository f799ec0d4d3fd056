using System.Numerics;
using Raylib_cs;

namespace Haymaker.Desktop.Rendering;

/// <summary>
/// One directional light with a sky/ground ambient, a soft wrap so shaded sides keep their colour,
/// a small highlight and a faint rim; unlit surfaces get their flat colour. Uniform values are
/// cached so a draw only touches what changed.
/// </summary>
internal sealed unsafe class LitShader
{
    // Everything is worked out per pixel: fog and rim per vertex go wrong on the big flat pieces
    // (a lawn of four far corners washed out). What a pixel skips instead: the highlight where the
    // light does not fall or the fog has it all, the pow of the rim (three multiplies) and the
    // light's normalising (the renderer sends it normalised).
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform float unlit;
        uniform float mirrored;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            if (unlit > 0.5)
            {
                finalColor = vec4(mix(base.rgb + emission, fogColor, fog), base.a);
                return;
            }
            vec3 n = normalize(fragNormal);
            // a mirrored model's outer faces come out wound the other way round
            if (gl_FrontFacing == (mirrored > 0.5)) n = -n;
            vec3 l = -lightDir;
            float ndl = dot(n, l);
            float wrap = clamp((ndl + 0.35) / 1.35, 0.0, 1.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 v = toEye / max(dist, 0.0001);
            float edge = 1.0 - max(dot(n, v), 0.0);
            vec3 lit = base.rgb * (ambient + lightColor * wrap) + skyAmbient * (edge * edge * edge * 0.12);
            if (ndl > 0.0 && fog < 1.0)
                lit += lightColor * (pow(max(dot(n, normalize(l + v)), 0.0), 48.0) * 0.22);
            finalColor = vec4(mix(lit + emission, fogColor, fog), base.a);
        }
        """;

    public Raylib_cs.Material Material;
    readonly int locLightDir, locLightColor, locSky, locGround, locViewPos, locEmission, locUnlit, locFogColor, locFogRange, locMirrored;
    float mirrored = float.NaN;
    Vector3 emission = new(float.NaN);
    float unlit = float.NaN;

    public LitShader()
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locSky = Raylib.GetShaderLocation(shader, "skyAmbient");
        locGround = Raylib.GetShaderLocation(shader, "groundAmbient");
        locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        locEmission = Raylib.GetShaderLocation(shader, "emission");
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        locMirrored = Raylib.GetShaderLocation(shader, "mirrored");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
        IsValid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>False when the driver refused the shader (raylib then falls back to its own).</summary>
    public bool IsValid { get; }

    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 sky, Vector3 ground, Vector3 viewPosition,
        Vector3 fogColor, Vector2 fogRange)
    {
        var s = Material.Shader;
        Raylib.SetShaderValue(s, locFogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, locFogRange, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, locLightDir, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, locLightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, locSky, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, locGround, ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, locViewPos, viewPosition, ShaderUniformDataType.Vec3);
    }

    public void SetSurface(Raylib_cs.Color color, Vector3 emissionColor, bool isUnlit)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        if (emissionColor != emission)
        {
            emission = emissionColor;
            Raylib.SetShaderValue(Material.Shader, locEmission, emissionColor, ShaderUniformDataType.Vec3);
        }
        float u = isUnlit ? 1f : 0f;
        if (u != unlit)
        {
            unlit = u;
            Raylib.SetShaderValue(Material.Shader, locUnlit, u, ShaderUniformDataType.Float);
        }
    }

    /// <summary>The next draws are of a mirrored model (negative determinant): their facing is read the other way.</summary>
    public void SetMirrored(bool isMirrored)
    {
        float m = isMirrored ? 1f : 0f;
        if (m == mirrored) return;
        mirrored = m;
        Raylib.SetShaderValue(Material.Shader, locMirrored, m, ShaderUniformDataType.Float);
    }

    public void Unload()
    {
        Raylib.UnloadMaterial(Material); // and its shader
        Material = default;
    }
}
