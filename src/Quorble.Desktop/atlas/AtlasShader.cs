using Raylib_cs;

namespace Quorble.Desktop;

/// <summary>
/// The one fragment shader of the frame. Texels whose grey channel is set hold a signed distance in
/// alpha: the edge is sharpened to about one screen pixel whatever the scale, which keeps text and
/// shapes crisp from tiny to huge. Other texels hold plain coverage (shadows, solid patches).
/// </summary>
public static class AtlasShader
{
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            float a = t.a;
            if (t.r > 0.5)
            {
                float w = max(fwidth(t.a) * 0.7, 0.0001);
                a = smoothstep(0.5 - w, 0.5 + w, t.a);
            }
            finalColor = vec4(fragColor.rgb, fragColor.a * a) * colDiffuse;
        }
        """;

    public static Shader Load()
    {
        Shader shader = Raylib.LoadShaderFromMemory(null, Fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new StartupException("the graphics driver rejected the text shader (OpenGL 3.3 is needed)");
        return shader;
    }
}
