using System.Numerics;
using Raylib_cs;

namespace Flip.Desktop.Rendering;

/// <summary>
/// The shader of the 3D view: a directional light, a hemisphere ambient term and a soft highlight, times the
/// material's colour and texture, plus emission. Rounded boxes are sized in the vertex stage. It comes as four
/// programs: for textured materials and a plainer one for the rest, each drawing one mesh or many instances of it.
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>Attribute places of the instanced programs' per-instance values (the model matrix takes four), above
    /// the places Raylib gives a mesh's own attributes.</summary>
    public const uint InstanceModelLocation = 9, InstanceColorLocation = 13, InstanceRoundBoxLocation = 14, InstanceScaleLocation = 15;

    // Lighting is worked out per vertex: a directional light is constant over a flat face and smooth over the
    // rounded edges, and a software rasteriser spends most of a frame in the fragment stage and in setting up
    // each triangle's interpolated values (the fewer the cheaper). The fragment stage only multiplies in the
    // texture, which is relief (grooves, borders, marks) on a mostly white picture; it is applied after a soft
    // highlight shoulder so the relief still shows on faces lit past white. Untextured materials read no texture.
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        // The view and projection, times the model's matrix when one mesh is drawn.
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        #ifdef INSTANCED
        layout(location = 9) in mat4 instanceModel;
        layout(location = 13) in vec4 instanceColor;
        layout(location = 14) in vec4 instanceRoundBox;
        // xyz: the model's scale, w: emission.
        layout(location = 15) in vec4 instanceScale;
        #define MODEL instanceModel
        #define COLOR instanceColor
        #define ROUND_BOX instanceRoundBox
        #define EMISSION instanceScale.w
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        // xyz: half size, w: edge radius; w = 0 draws the mesh as it is.
        uniform vec4 roundBox;
        uniform float emission;
        #define MODEL matModel
        #define COLOR colDiffuse
        #define ROUND_BOX roundBox
        #define EMISSION emission
        #endif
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
            if (ROUND_BOX.w > 0.0) p = vertexPosition * (ROUND_BOX.xyz - ROUND_BOX.w) + vertexNormal * ROUND_BOX.w;
            vec3 world = vec3(MODEL * vec4(p, 1.0));
            #ifdef INSTANCED
            // The inverse transpose of a rotation times a scale: the same rotation of the normal scaled back twice.
            vec3 n = normalize(mat3(instanceModel) * (vertexNormal / (instanceScale.xyz * instanceScale.xyz)));
            gl_Position = mvp * vec4(world, 1.0);
            #else
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(p, 1.0);
            #endif
            vec3 l = -lightDir;
            float diffuse = max(dot(n, l), 0.0);
            // Faces turned up catch more of the sky than faces turned down.
            float sky = mix(0.7, 1.1, n.y * 0.5 + 0.5);
            vec3 h = normalize(normalize(viewPos - world) + l);
            float highlight = pow(max(dot(n, h), 0.0), 40.0) * 0.18 * step(0.0, dot(n, l));
            vec3 lit = shoulder(COLOR.rgb * (ambient * sky + lightColor * diffuse + EMISSION));
            #ifdef TEXTURED
            fragLit = vec4(lit, highlight);
            fragTexCoord = vertexTexCoord;
            #else
            fragColor = lit + lightColor * highlight;
            #endif
        }
        """;

    // Instanced draws are opaque: their alpha comes from the texture alone.
    private const string FragmentSource = """
        uniform vec4 colDiffuse;
        uniform vec3 lightColor;
        out vec4 finalColor;
        #ifdef INSTANCED
        #define ALPHA 1.0
        #else
        #define ALPHA colDiffuse.a
        #endif
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        in vec4 fragLit;
        uniform sampler2D texture0;
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            finalColor = vec4(min(fragLit.rgb * tex.rgb + lightColor * fragLit.a, 1.0), ALPHA * tex.a);
        }
        #else
        in vec3 fragColor;
        void main()
        {
            finalColor = vec4(min(fragColor, 1.0), ALPHA);
        }
        #endif
        """;

    private readonly Program[] _programs = new Program[4];
    private Program _current;

    public LitShader()
    {
        try
        {
            for (int i = 0; i < _programs.Length; i++) _programs[i] = new Program(textured: (i & 1) != 0, instanced: (i & 2) != 0);
        }
        catch
        {
            Dispose();
            throw;
        }
        _current = _programs[0];
    }

    /// <summary>The program of the material drawn last; <see cref="Use"/> chooses it.</summary>
    public Shader Shader => _current.Shader;

    /// <summary>Chooses the program for one mesh of a textured or an untextured material; the setters below then apply to it.</summary>
    public Shader Use(bool textured)
    {
        _current = _programs[textured ? 1 : 0];
        return _current.Shader;
    }

    /// <summary>The program for many instances of a mesh; the caller sets its view-projection matrix.</summary>
    public Shader UseInstanced(bool textured) => _programs[textured ? 3 : 2].Shader;

    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 eye)
    {
        foreach (var p in _programs) p.SetFrame(lightDirection, lightColor, ambient, eye);
    }

    /// <summary>Half size and edge radius of a rounded box; a radius of 0 for every other mesh.</summary>
    public void SetRoundBox(Vector4 halfAndRadius) => _current.SetRoundBox(halfAndRadius);

    public void SetEmission(float emission) => _current.SetEmission(emission);

    public void Dispose()
    {
        foreach (var p in _programs) p?.Dispose();
    }

    private sealed class Program : IDisposable
    {
        private readonly int _roundBox, _lightDir, _lightColor, _ambient, _viewPos, _emission;
        private float _lastEmission = float.NaN;
        private Vector4 _lastRoundBox = new(float.NaN);

        public Program(bool textured, bool instanced)
        {
            string head = "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (instanced ? "#define INSTANCED\n" : "");
            Shader = Raylib.LoadShaderFromMemory(head + VertexSource, head + FragmentSource);
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the 3D shader did not compile");
            // The instanced programs read these per instance.
            if (!instanced)
            {
                _roundBox = Raylib.GetShaderLocation(Shader, "roundBox");
                _emission = Raylib.GetShaderLocation(Shader, "emission");
            }
            _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            _ambient = Raylib.GetShaderLocation(Shader, "ambient");
            _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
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
