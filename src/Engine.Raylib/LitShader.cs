using Raylib_cs;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using M4 = System.Numerics.Matrix4x4;
using NVec3 = System.Numerics.Vector3;

namespace Engine.Raylib;

/// <summary>
/// The 3D shader, drawn instanced: each instance brings its model matrix, normal matrix and tint (the normal matrix
/// comes from the CPU because a per-vertex inverse costs the software renderer's single vertex thread dearly). One sun, sky-tinted ambient light,
/// a soft highlight and linear distance fog on vertex colour times tint; or the plain colour when unlit.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceModel;
        in mat3 instanceNormal;
        in vec4 instanceColor;
        uniform mat4 viewProjection;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec4 color;
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            worldPos = world.xyz;
            worldNormal = instanceNormal * vertexNormal;
            color = vertexColor * instanceColor;
            gl_Position = viewProjection * world;
        }
        """;

    const string FragmentCode = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec4 color;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 eye;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            if (unlit != 0) { finalColor = color; return; }
            vec3 n = normalize(worldNormal);
            vec3 v = normalize(eye - worldPos);
            float diffuse = max(dot(n, toSun), 0.0);
            // Light from the sky above, a little less from the ground below.
            vec3 amb = ambient * (0.9 + 0.2 * n.y);
            float highlight = diffuse > 0.0 ? pow(max(dot(n, normalize(toSun + v)), 0.0), 40.0) * 0.16 : 0.0;
            vec3 lit = color.rgb * (amb + sunColor * diffuse) + sunColor * highlight;
            float d = length(worldPos - eye);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), color.a);
        }
        """;

    readonly int _viewProjection, _toSun, _sunColor, _ambient, _fogColor, _fogRange, _eye, _unlit;
    int _unlitNow = -1;

    public Shader Shader { get; private set; }
    /// <summary>Attribute locations of the instance data: the matrix takes four in a row.</summary>
    public int ModelAttribute { get; }
    public int NormalAttribute { get; }
    public int ColorAttribute { get; }

    public LitShader()
    {
        var shader = RL.LoadShaderFromMemory(VertexCode, FragmentCode);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The 3D shader did not compile (GLSL 330 is needed); see raylib's warning above.");
        Shader = shader;
        _viewProjection = RL.GetShaderLocation(shader, "viewProjection");
        _toSun = RL.GetShaderLocation(shader, "toSun");
        _sunColor = RL.GetShaderLocation(shader, "sunColor");
        _ambient = RL.GetShaderLocation(shader, "ambient");
        _fogColor = RL.GetShaderLocation(shader, "fogColor");
        _fogRange = RL.GetShaderLocation(shader, "fogRange");
        _eye = RL.GetShaderLocation(shader, "eye");
        _unlit = RL.GetShaderLocation(shader, "unlit");
        ModelAttribute = RL.GetShaderLocationAttrib(shader, "instanceModel");
        NormalAttribute = RL.GetShaderLocationAttrib(shader, "instanceNormal");
        ColorAttribute = RL.GetShaderLocationAttrib(shader, "instanceColor");
        if (ModelAttribute < 0 || NormalAttribute < 0 || ColorAttribute < 0)
        {
            RL.UnloadShader(shader);
            throw new InvalidOperationException("The 3D shader lacks its instance attributes.");
        }
    }

    /// <summary>Makes the shader current and sets the frame's camera and light, all in raylib's space.</summary>
    public void Begin(in M4 viewProjectionRowVector, in SceneLighting light, NVec3 eye)
    {
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniformMatrix(_viewProjection, ZFlip.ForRaylib(viewProjectionRowVector));
        var d = ZFlip.Point(light.sunDirection);
        float len = d.Length();
        var toSun = len > 1e-6f ? -d / len : NVec3.UnitY;
        Vec3(_toSun, toSun);
        Vec3(_sunColor, Rgb(light.sunColor));
        Vec3(_ambient, Rgb(light.ambient));
        Vec3(_fogColor, Rgb(light.fogColor));
        var range = new System.Numerics.Vector2(light.fogStart, light.fogEnd);
        Rlgl.SetUniform(_fogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
        Vec3(_eye, eye);
        _unlitNow = -1;
    }

    public void SetUnlit(bool unlit)
    {
        int v = unlit ? 1 : 0;
        if (v == _unlitNow) return;
        _unlitNow = v;
        Rlgl.SetUniform(_unlit, &v, (int)ShaderUniformDataType.Int, 1);
    }

    public void End() => Rlgl.DisableShader();

    static NVec3 Rgb(Color c) => new(c.r, c.g, c.b);

    static void Vec3(int loc, NVec3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose()
    {
        if (Shader.Id != 0) RL.UnloadShader(Shader);
        Shader = default;
    }
}
