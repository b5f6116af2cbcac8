using Raylib_cs;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using M4 = System.Numerics.Matrix4x4;
using NVec3 = System.Numerics.Vector3;

namespace Engine.Raylib;

/// <summary>
/// The 3D shaders, drawn instanced: each instance brings its model matrix, normal matrix and tint (the normal matrix
/// comes from the CPU because a per-vertex inverse costs the software renderer's single vertex thread dearly).
/// Lit: one sun, sky-tinted ambient light, a soft highlight on vertex colour times tint at each corner, and linear
/// fog with the depth, with no power function. Unlit draws get a program of their own that only passes the colour
/// on, so neither pays for the other's work at every pixel (the software renderer runs both sides of a branch).
/// Likewise the lit draws that may stand in the see-through cone (<see cref="SeeThroughCone"/>) get a program that
/// dithers it away; every other lit draw, most of the picture, goes through the plain one and pays nothing for it.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>Fixed attribute locations of the instance data, the same in both programs; the matrix takes four in a row.</summary>
    public const int ModelAttribute = 8, NormalAttribute = 12, ColorAttribute = 15;

    const string Inputs = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in mat3 instanceNormal;
        layout(location = 15) in vec4 instanceColor;
        uniform mat4 viewProjection;
        """;

    // The light is worked out at each corner and the colour carried across the triangle: the shapes are flat-faced
    // and flat-coloured, so a face's sun and ambient light are the same at every corner, and the software renderer
    // then does next to nothing per pixel. Fog follows the depth along the view, which (unlike the distance to the
    // eye) is exact when carried across a triangle however large, and is clamped per pixel.
    const string LitVertexCode = Inputs + """
        uniform vec3 eye;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec2 fogLine;
        out vec4 color;
        out float fog;
        #ifdef SEE_THROUGH
        out vec3 fromEye;
        #endif
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            #ifdef SEE_THROUGH
            fromEye = world.xyz - eye;
            #endif
            vec3 n = normalize(instanceNormal * vertexNormal);
            vec3 toEye = eye - world.xyz;
            float inv = inversesqrt(max(dot(toEye, toEye), 1e-8));
            // Blinn-Phong to the 40th power, by squaring: the software renderer's pow is a long polynomial.
            float x = max(dot(n, normalize(toSun + toEye * inv)), 0.0);
            float x2 = x * x;
            float x8 = x2 * x2;
            x8 *= x8;
            float x16 = x8 * x8;
            float facing = dot(n, toSun);
            float highlight = facing > 0.0 ? x16 * x16 * x8 * 0.16 : 0.0;
            float diffuse = max(facing, 0.0);
            // Light from the sky above, a little less from the ground below.
            vec3 amb = ambient * (0.9 + 0.2 * n.y);
            vec4 c = vertexColor * instanceColor;
            color = vec4(c.rgb * (amb + sunColor * diffuse) + sunColor * highlight, c.a);
            gl_Position = viewProjection * world;
            fog = gl_Position.w * fogLine.x + fogLine.y;
        }
        """;

    /// <summary>
    /// The darkening toward the top and bottom edges, by window row: (window height, 1 / top band, 1 / bottom band,
    /// strength); a band of no height has an inverse so large that it is nowhere.
    /// </summary>
    internal const string EdgeShadeCode = """
        uniform vec4 edgeShade;
        float edgeKeep()
        {
            float fromTop = edgeShade.x - gl_FragCoord.y;
            float t = max(1.0 - fromTop * edgeShade.y, 1.0 - gl_FragCoord.y * edgeShade.z);
            return 1.0 - edgeShade.w * clamp(t, 0.0, 1.0);
        }
        """;

    // What stands between the eye and the player is dithered away in a cone round the eye-to-player line: the offset
    // from the eye, carried exactly across each triangle, gives the depth along that line and the distance off it.
    // seeAxis: the line's direction and, in w, the depth where fading stops (0: none); seeCone: the cone's width per
    // metre of depth squared, the floor height less the eye's, and the inverse of the depth over which it fades in.
    const string LitFragmentCode = """
        in vec4 color;
        in float fog;
        uniform vec3 fogColor;
        #ifdef SEE_THROUGH
        in vec3 fromEye;
        uniform vec4 seeAxis;
        uniform vec3 seeCone;
        #endif
        out vec4 finalColor;
        """ + EdgeShadeCode + """
        void main()
        {
            #ifdef SEE_THROUGH
            float along = dot(fromEye, seeAxis.xyz);
            if (along < seeAxis.w && fromEye.y > seeCone.y)
            {
                float off = (dot(fromEye, fromEye) - along * along) / max(seeCone.x * along * along, 1e-6);
                float fade = (1.0 - smoothstep(0.35, 1.0, off)) * clamp((seeAxis.w - along) * seeCone.z, 0.0, 1.0) * 0.9;
                float noise = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
                if (noise < fade) discard;
            }
            #endif
            finalColor = vec4(mix(color.rgb, fogColor, clamp(fog, 0.0, 1.0)) * edgeKeep(), color.a);
        }
        """;

    /// <summary>The first line of the lit programs' two sides, the see-through one defining what it adds.</summary>
    const string Plain = "#version 330\n", WithSeeThrough = "#version 330\n#define SEE_THROUGH\n";

    const string UnlitVertexCode = Plain + Inputs + """
        out vec4 color;
        void main()
        {
            color = vertexColor * instanceColor;
            gl_Position = viewProjection * (instanceModel * vec4(vertexPosition, 1.0));
        }
        """;

    const string UnlitFragmentCode = """
        #version 330
        in vec4 color;
        out vec4 finalColor;
        """ + EdgeShadeCode + """
        void main() { finalColor = vec4(color.rgb * edgeKeep(), color.a); }
        """;

    /// <summary>Which program a run of draws goes through.</summary>
    public enum Kind { Lit, Unlit, LitSeeThrough }

    readonly Program _lit, _unlit, _litSee;
    readonly Program[] _litPrograms;
    Kind _current;
    bool _begun;

    sealed class Program
    {
        public Shader Shader;
        public int ViewProjection, EdgeShade;
        public int ToSun, SunColor, Ambient, FogColor, FogLine, Eye, SeeAxis, SeeCone;
    }

    public LitShader()
    {
        var made = new List<Program>();
        try
        {
            made.Add(_lit = Load(Plain + LitVertexCode, Plain + LitFragmentCode, "lit"));
            made.Add(_litSee = Load(WithSeeThrough + LitVertexCode, WithSeeThrough + LitFragmentCode, "see-through lit"));
            made.Add(_unlit = Load(UnlitVertexCode, UnlitFragmentCode, "unlit"));
        }
        catch
        {
            foreach (var p in made) RL.UnloadShader(p.Shader);
            throw;
        }
        _litPrograms = [_litSee, _lit];
        foreach (var p in _litPrograms)
        {
            var s = p.Shader;
            p.ToSun = RL.GetShaderLocation(s, "toSun");
            p.SunColor = RL.GetShaderLocation(s, "sunColor");
            p.Ambient = RL.GetShaderLocation(s, "ambient");
            p.FogColor = RL.GetShaderLocation(s, "fogColor");
            p.FogLine = RL.GetShaderLocation(s, "fogLine");
            p.Eye = RL.GetShaderLocation(s, "eye");
            p.SeeAxis = RL.GetShaderLocation(s, "seeAxis");
            p.SeeCone = RL.GetShaderLocation(s, "seeCone");
        }
    }

    static Program Load(string vertex, string fragment, string what)
    {
        var shader = RL.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {what} 3D shader did not compile (GLSL 330 is needed); see raylib's warning above.");
        if (RL.GetShaderLocationAttrib(shader, "instanceModel") != ModelAttribute || RL.GetShaderLocationAttrib(shader, "instanceColor") != ColorAttribute)
        {
            RL.UnloadShader(shader);
            throw new InvalidOperationException($"The {what} 3D shader lacks its instance attributes.");
        }
        return new Program { Shader = shader, ViewProjection = RL.GetShaderLocation(shader, "viewProjection"), EdgeShade = RL.GetShaderLocation(shader, "edgeShade") };
    }

    /// <summary>Sets the frame's camera and light on every program, all in raylib's space; the plain lit program is then current.</summary>
    public void Begin(in M4 viewProjectionRowVector, in SceneLighting light, NVec3 eye, System.Numerics.Vector4 edgeShade,
        in SeeThroughCone cone = default)
    {
        var vp = ZFlip.ForRaylib(viewProjectionRowVector);
        Rlgl.EnableShader(_unlit.Shader.Id);
        Rlgl.SetUniformMatrix(_unlit.ViewProjection, vp);
        Rlgl.SetUniform(_unlit.EdgeShade, &edgeShade, (int)ShaderUniformDataType.Vec4, 1);
        var d = ZFlip.Point(light.sunDirection);
        float len = d.Length();
        var toSun = len > 1e-6f ? -d / len : NVec3.UnitY;
        // Fog as a line in the distance: 0 at the start, 1 at the end.
        float span = MathF.Max(light.fogEnd - light.fogStart, 1e-4f);
        var line = new System.Numerics.Vector2(1f / span, -light.fogStart / span);
        var axis = cone.Axis;
        var shape = cone.Shape;
        foreach (var p in _litPrograms)
        {
            Rlgl.EnableShader(p.Shader.Id);
            Rlgl.SetUniformMatrix(p.ViewProjection, vp);
            Rlgl.SetUniform(p.EdgeShade, &edgeShade, (int)ShaderUniformDataType.Vec4, 1);
            Vec3(p.ToSun, toSun);
            Vec3(p.SunColor, Rgb(light.sunColor));
            Vec3(p.Ambient, Rgb(light.ambient));
            Vec3(p.FogColor, Rgb(light.fogColor));
            Rlgl.SetUniform(p.FogLine, &line, (int)ShaderUniformDataType.Vec2, 1);
            Vec3(p.Eye, eye);
            if (p.SeeAxis >= 0) Rlgl.SetUniform(p.SeeAxis, &axis, (int)ShaderUniformDataType.Vec4, 1);
            if (p.SeeCone >= 0) Rlgl.SetUniform(p.SeeCone, &shape, (int)ShaderUniformDataType.Vec3, 1);
        }
        _current = Kind.Lit;
        _begun = true;
    }

    /// <summary>Makes the program of that kind current.</summary>
    public void Use(Kind kind)
    {
        if (_begun && kind == _current) return;
        _current = kind;
        _begun = true;
        Rlgl.EnableShader((kind switch { Kind.Unlit => _unlit, Kind.LitSeeThrough => _litSee, _ => _lit }).Shader.Id);
    }

    public void End()
    {
        Rlgl.DisableShader();
        _begun = false;
    }

    /// <summary>The shade's uniform for a target of that height: none when the shade is not visible.</summary>
    public static System.Numerics.Vector4 EdgeShadeUniform(in EdgeShade shade, float height)
    {
        if (!shade.IsVisible) return new(height, 1e9f, 1e9f, 0f);
        var (top, bottom) = shade.Heights(height);
        return new(height, top > 0f ? 1f / top : 1e9f, bottom > 0f ? 1f / bottom : 1e9f, Math.Clamp(shade.strength, 0f, 1f));
    }

    static NVec3 Rgb(Color c) => new(c.r, c.g, c.b);

    static void Vec3(int loc, NVec3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose()
    {
        if (_lit?.Shader.Id > 0) RL.UnloadShader(_lit.Shader);
        if (_litSee?.Shader.Id > 0) RL.UnloadShader(_litSee.Shader);
        if (_unlit?.Shader.Id > 0) RL.UnloadShader(_unlit.Shader);
    }
}
