using Raylib_cs;

namespace Quorble.Desktop;

/// <summary>
/// The one fragment shader of the frame. Texels above the atlas's coverage rows hold a signed
/// distance: the edge is sharpened to about one screen pixel whatever the scale, which keeps text
/// and shapes crisp from tiny to huge. The rows below hold plain coverage (shadows, solid patches).
/// </summary>
public static class AtlasShader
{
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float coverageFrom;
        out vec4 finalColor;
        void main()
        {
            float t = texture(texture0, fragTexCoord).r;
            // Derivatives outside the branch: inside one they are undefined.
            float w = max(fwidth(t) * 0.7, 0.0001);
            float a = fragTexCoord.y < coverageFrom ? smoothstep(0.5 - w, 0.5 + w, t) : t;
            finalColor = vec4(fragColor.rgb, fragColor.a * a) * colDiffuse;
        }
        """;

    /// <summary>Compiles the shader for an atlas whose coverage rows begin at <paramref name="coverageFromV"/>.</summary>
    public static Shader Load(float coverageFromV)
    {
        Shader shader = Raylib.LoadShaderFromMemory(null, Fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new StartupException("the graphics driver rejected the text shader (OpenGL 3.3 is needed)");
        int at = Raylib.GetShaderLocation(shader, "coverageFrom");
        unsafe { Raylib.SetShaderValue(shader, at, &coverageFromV, ShaderUniformDataType.Float); }
        return shader;
    }
}
