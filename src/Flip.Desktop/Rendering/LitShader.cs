using System.Numerics;
using Raylib_cs;

namespace Flip.Desktop.Rendering;

/// <summary>
/// The one shader of the 3D view: a directional light, a hemisphere ambient term and a soft highlight,
/// times the material's colour and texture, plus emission. Rounded boxes are sized in the vertex stage.
/// </summary>
public sealed class LitShader : IDisposable
{
    // Lighting is worked out per vertex: a directional light is constant over a flat face and smooth over the
    // rounded edges, and a software rasteriser spends most of a frame in the fragment stage. The fragment stage
    // only multiplies in the texture, which is relief (grooves, borders, marks) on a mostly white picture; it is
    // applied after a soft highlight shoulder so the relief still shows on faces lit past white.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        // xyz: half size, w: edge radius; w = 0 draws the mesh as it is.
        uniform vec4 roundBox;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float emission;
        out vec2 fragTexCoord;
        out vec3 fragLit;
        out vec3 fragHighlight;
        vec3 shoulder(vec3 c)
        {
            vec3 over = max(c - 0.8, 0.0);
            return min(c, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
        }
        void main()
        {
            vec3 p = vertexPosition;
            if (roundBox.w > 0.0) p = vertexPosition * (roundBox.xyz - roundBox.w) + vertexNormal * roundBox.w;
            vec3 world = vec3(matModel * vec4(p, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 l = -lightDir;
            float diffuse = max(dot(n, l), 0.0);
            // Faces turned up catch more of the sky than faces turned down.
            float sky = mix(0.7, 1.1, n.y * 0.5 + 0.5);
            vec3 h = normalize(normalize(viewPos - world) + l);
            float highlight = pow(max(dot(n, h), 0.0), 40.0) * 0.18 * step(0.0, dot(n, l));
            fragLit = shoulder(colDiffuse.rgb * (ambient * sky + lightColor * diffuse + emission));
            fragHighlight = lightColor * highlight;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragLit;
        in vec3 fragHighlight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        // 0 for untextured materials: the texture read is the dearest part of this stage.
        uniform float textured;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = textured > 0.5 ? texture(texture0, fragTexCoord) : vec4(1.0);
            finalColor = vec4(min(fragLit * tex.rgb + fragHighlight, 1.0), colDiffuse.a * tex.a);
        }
        """;

    private readonly int _roundBox, _lightDir, _lightColor, _ambient, _viewPos, _emission, _textured;
    private float _lastEmission = float.NaN, _lastTextured = float.NaN;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the 3D shader did not compile");
        _roundBox = Raylib.GetShaderLocation(Shader, "roundBox");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _textured = Raylib.GetShaderLocation(Shader, "textured");
    }

    public Shader Shader { get; }

    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 eye)
    {
        Raylib.SetShaderValue(Shader, _lightDir, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, eye, ShaderUniformDataType.Vec3);
    }

    /// <summary>Half size and edge radius of a rounded box; a radius of 0 for every other mesh.</summary>
    public void SetRoundBox(Vector4 halfAndRadius) =>
        Raylib.SetShaderValue(Shader, _roundBox, halfAndRadius, ShaderUniformDataType.Vec4);

    public void SetEmission(float emission)
    {
        if (emission == _lastEmission) return;
        _lastEmission = emission;
        Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Float);
    }

    public void SetTextured(bool textured)
    {
        float v = textured ? 1 : 0;
        if (v == _lastTextured) return;
        _lastTextured = v;
        Raylib.SetShaderValue(Shader, _textured, v, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
