using Raylib_cs;

namespace Flip.Desktop.Rendering;

/// <summary>
/// The interface's shader for plain colour: raylib's default one without its texture read. Large fills (the sky, the
/// dims) cover most of the window, and a software renderer pays for the read at every pixel.
/// </summary>
public sealed unsafe class PlainColorShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private readonly Shader _shader;

    /// <summary>Needs the window's GL context.</summary>
    public PlainColorShader()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("the interface's plain colour shader did not compile");
    }

    /// <summary>Draws what follows in plain colour until <see cref="End"/>; flushes what was batched before.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetShader(_shader.Id, _shader.Locs);
    }

    /// <summary>Back to raylib's default shader, with what was drawn in plain colour flushed.</summary>
    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
