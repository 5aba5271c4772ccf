using System.Numerics;
using Raylib_cs;

namespace Flip.Desktop.Rendering;

/// <summary>
/// The shader of the 3D view: a directional light, a hemisphere ambient term and a soft highlight, times the
/// material's colour and texture, plus emission. Rounded boxes are sized in the vertex stage. It comes as two
/// programs, one for textured materials and a plainer one for the rest.
/// </summary>
public sealed class LitShader : IDisposable
{
    // Lighting is worked out per vertex: a directional light is constant over a flat face and smooth over the
    // rounded edges, and a software rasteriser spends most of a frame in the fragment stage and in setting up
    // each triangle's interpolated values (the fewer the cheaper). The fragment stage only multiplies in the
    // texture, which is relief (grooves, borders, marks) on a mostly white picture; it is applied after a soft
    // highlight shoulder so the relief still shows on faces lit past white. Untextured materials read no texture.
    private const string VertexSource = """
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
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        // rgb: the lit colour, a: the highlight's strength.
        out vec4 fragLit;
        #else
        out vec3 fragColor;
        #endif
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
            vec3 lit = shoulder(colDiffuse.rgb * (ambient * sky + lightColor * diffuse + emission));
            #ifdef TEXTURED
            fragLit = vec4(lit, highlight);
            fragTexCoord = vertexTexCoord;
            #else
            fragColor = lit + lightColor * highlight;
            #endif
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    private const string FragmentSource = """
        uniform vec4 colDiffuse;
        uniform vec3 lightColor;
        out vec4 finalColor;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        in vec4 fragLit;
        uniform sampler2D texture0;
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            finalColor = vec4(min(fragLit.rgb * tex.rgb + lightColor * fragLit.a, 1.0), colDiffuse.a * tex.a);
        }
        #else
        in vec3 fragColor;
        void main()
        {
            finalColor = vec4(min(fragColor, 1.0), colDiffuse.a);
        }
        #endif
        """;

    private readonly Program _plain, _textured;
    private Program _current;

    public LitShader()
    {
        _plain = new Program(false);
        try { _textured = new Program(true); }
        catch
        {
            _plain.Dispose();
            throw;
        }
        _current = _plain;
    }

    /// <summary>The program of the material drawn last; <see cref="Use"/> chooses it.</summary>
    public Shader Shader => _current.Shader;

    /// <summary>Chooses the program for a textured or an untextured material; the setters below then apply to it.</summary>
    public Shader Use(bool textured)
    {
        _current = textured ? _textured : _plain;
        return _current.Shader;
    }

    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 eye)
    {
        _plain.SetFrame(lightDirection, lightColor, ambient, eye);
        _textured.SetFrame(lightDirection, lightColor, ambient, eye);
    }

    /// <summary>Half size and edge radius of a rounded box; a radius of 0 for every other mesh.</summary>
    public void SetRoundBox(Vector4 halfAndRadius) => _current.SetRoundBox(halfAndRadius);

    public void SetEmission(float emission) => _current.SetEmission(emission);

    public void Dispose()
    {
        _plain.Dispose();
        _textured.Dispose();
    }

    private sealed class Program : IDisposable
    {
        private readonly int _roundBox, _lightDir, _lightColor, _ambient, _viewPos, _emission;
        private float _lastEmission = float.NaN;
        private Vector4 _lastRoundBox = new(float.NaN);

        public Program(bool textured)
        {
            string head = "#version 330\n" + (textured ? "#define TEXTURED\n" : "");
            Shader = Raylib.LoadShaderFromMemory(head + VertexSource, head + FragmentSource);
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the 3D shader did not compile");
            _roundBox = Raylib.GetShaderLocation(Shader, "roundBox");
            _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            _ambient = Raylib.GetShaderLocation(Shader, "ambient");
            _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            _emission = Raylib.GetShaderLocation(Shader, "emission");
        }

        public Shader Shader { get; }

        public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 eye)
        {
            Raylib.SetShaderValue(Shader, _lightDir, lightDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _viewPos, eye, ShaderUniformDataType.Vec3);
        }

        public void SetRoundBox(Vector4 halfAndRadius)
        {
            if (halfAndRadius == _lastRoundBox) return;
            _lastRoundBox = halfAndRadius;
            Raylib.SetShaderValue(Shader, _roundBox, halfAndRadius, ShaderUniformDataType.Vec4);
        }

        public void SetEmission(float emission)
        {
            if (emission == _lastEmission) return;
            _lastEmission = emission;
            Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Float);
        }

        public void Dispose() => Raylib.UnloadShader(Shader);
    }
}
