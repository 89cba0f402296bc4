using System.Numerics;
using Countersteer.Platform.Media;
using Raylib_cs;

namespace Countersteer.Window;

/// <summary>The renderer's shaders: lit meshes three ways (pictured, plain, faceted), the smoke's puffs and the sky.</summary>
public sealed partial class RaylibRenderer
{
    // Light and fog are worked out per vertex: the content is flat-shaded low-poly, so a face looks the same, and a
    // software rasteriser sets up and fills far fewer values per triangle and per pixel than with per-pixel light.
    private const string VertexShaderHead = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        uniform vec2 flags;
        // The lit colour, and how much of the fog lies over it.
        void Light(out vec4 lit, out float fog)
        {
            vec3 toEye = viewPosition - vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            if (flags.y > 0.5 && dot(n, toEye) < 0.0) n = -n;
            vec3 light = flags.x > 0.5 ? vec3(1.0) : ambientColor + sunColor * max(dot(n, -sunDirection), 0.0);
            fog = clamp((length(toEye) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            vec4 base = colDiffuse * vertexColor;
            lit = vec4(base.rgb * light, base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        // What the picture is multiplied by (light, less the fog), and the fog added on top.
        void Shade(out vec4 scale, out vec3 fogged)
        {
            vec4 lit;
            float fog;
            Light(lit, fog);
            scale = vec4(lit.rgb * (1.0 - fog), lit.a);
            fogged = fogColor * fog;
        }

        """;

    private const string TexturedVertexShader = VertexShaderHead + """
        out vec2 fragTexCoord;
        out vec4 fragScale;
        out vec3 fragFog;
        void main()
        {
            Shade(fragScale, fragFog);
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
        }
        """;

    private const string TexturedFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragScale;
        in vec3 fragFog;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            finalColor = vec4(t.rgb * fragScale.rgb + fragFog, t.a * fragScale.a);
        }
        """;

    // Without a picture the whole colour is the vertex's: one value to carry across each triangle.
    private const string PlainVertexShader = VertexShaderHead + """
        out vec4 fragColor;
        void main()
        {
            vec4 scale;
            vec3 fogged;
            Shade(scale, fogged);
            fragColor = vec4(scale.rgb + fogged, scale.a);
        }
        """;

    private const string PlainFragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    // A faceted mesh built with shared corners: each face's light comes whole from its own last corner, the fog
    // still runs smoothly across it (a mountain face spans hundreds of metres of it).
    private const string FlatVertexShader = VertexShaderHead + """
        flat out vec4 fragColor;
        out float fragFog;
        void main()
        {
            Light(fragColor, fragFog);
        }
        """;

    private const string FlatFragmentShader = """
        #version 330
        flat in vec4 fragColor;
        in float fragFog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(fragColor.rgb, fogColor, fragFog), fragColor.a);
        }
        """;

    /// <summary>A compiled shader and where its uniforms are.</summary>
    private sealed class LitShader
    {
        public readonly Shader Shader;
        public readonly int Uv, Sun, SunColor, Ambient, Fog, FogRange, View, Flags, Mvp, Model, Normal, Diffuse, Texture;

        public LitShader(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            Uv = Raylib.GetShaderLocation(Shader, "uvTransform");
            Sun = Raylib.GetShaderLocation(Shader, "sunDirection");
            SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
            Fog = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            View = Raylib.GetShaderLocation(Shader, "viewPosition");
            Flags = Raylib.GetShaderLocation(Shader, "flags");
            Mvp = Raylib.GetShaderLocation(Shader, "mvp");
            Model = Raylib.GetShaderLocation(Shader, "matModel");
            Normal = Raylib.GetShaderLocation(Shader, "matNormal");
            Diffuse = Raylib.GetShaderLocation(Shader, "colDiffuse");
            Texture = Raylib.GetShaderLocation(Shader, "texture0");
        }

        /// <summary>Sets a uniform of the shader at work (a location of -1, one the shader does without, is skipped).</summary>
        public static unsafe void Set(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
        public static unsafe void Set(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
        public static unsafe void Set(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }

        /// <summary>The frame's sun, ambient light, fog and eye.</summary>
        public void SetScene(SceneEnvironment env, Vector3 eye)
        {
            Rlgl.EnableShader(Shader.Id);
            Set(Sun, Vector3.Normalize(Geometry.ToGl(env.SunDirection.LengthSquared() > 0 ? env.SunDirection : -Vector3.UnitY)));
            Set(SunColor, Rgb(env.SunColor));
            Set(Ambient, Rgb(env.AmbientColor));
            Set(Fog, Rgb(env.FogColor));
            Set(FogRange, new Vector2(env.FogStart, MathF.Max(env.FogEnd, env.FogStart + 0.01f)));
            Set(View, eye);
            Rlgl.DisableShader();
        }
    }

    /// <summary>A puff is a soft round spot, bright in the middle and fading to nothing at its edge, worked out per pixel
    /// rather than read from a picture: under a software rasteriser the smoke is mostly fill, and a few sums cost less
    /// than a filtered texture read.</summary>
    private const string PuffFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float a = clamp(1.0 - length(fragTexCoord * 2.0 - 1.0), 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * a * a * (3.0 - 2.0 * a));
        }
        """;

    /// <summary>The sky is drawn behind the world, after its opaque meshes: its corners come in the screen's own
    /// coordinates and stand at the far end of the depth range, so it fills only what nothing covers. Its colour is
    /// the vertex's, as a plain mesh's.</summary>
    private const string SkyVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;
}
