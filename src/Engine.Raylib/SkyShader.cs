using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The sky: a window-sized gradient drawn at the far end of the depth range after the opaque shapes, so only the
/// pixels they leave uncovered are shaded, with no blending and no texture, which is the cheapest fill there is.
/// </summary>
internal sealed class SkyShader : IDisposable
{
    const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 color;
        void main()
        {
            color = vertexColor;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            // At the far plane: behind everything drawn, passed where nothing was.
            gl_Position = vec4(p.xy, p.w, p.w);
        }
        """;

    const string FragmentCode = """
        #version 330
        in vec4 color;
        out vec4 finalColor;
        """ + LitShader.EdgeShadeCode + """
        void main() { finalColor = vec4(color.rgb * edgeKeep(), color.a); }
        """;

    Shader _shader;
    readonly int _edgeShade;

    public SkyShader()
    {
        _shader = RL.LoadShaderFromMemory(VertexCode, FragmentCode);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The sky shader did not compile (GLSL 330 is needed); see raylib's warning above.");
        _edgeShade = RL.GetShaderLocation(_shader, "edgeShade");
    }

    /// <summary>Fills the window where the depth buffer is still clear, top colour at the top edge, bottom at the bottom.</summary>
    public unsafe void Draw(int width, int height, Color top, Color bottom, System.Numerics.Vector4 edgeShade)
    {
        var t = RaylibGraphics.ToRl(top);
        var b = RaylibGraphics.ToRl(bottom);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        // Uniforms go to the program in use: raylib only switches programs when its batch is drawn.
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniform(_edgeShade, &edgeShade, (int)ShaderUniformDataType.Vec4, 1);
        RL.BeginShaderMode(_shader);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(t.R, t.G, t.B, 255); Rlgl.Vertex2f(0, 0);
        Rlgl.Color4ub(b.R, b.G, b.B, 255); Rlgl.Vertex2f(0, height);
        Rlgl.Color4ub(b.R, b.G, b.B, 255); Rlgl.Vertex2f(width, height);
        Rlgl.Color4ub(t.R, t.G, t.B, 255); Rlgl.Vertex2f(0, 0);
        Rlgl.Color4ub(b.R, b.G, b.B, 255); Rlgl.Vertex2f(width, height);
        Rlgl.Color4ub(t.R, t.G, t.B, 255); Rlgl.Vertex2f(width, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        if (_shader.Id != 0) RL.UnloadShader(_shader);
        _shader = default;
    }
}
