using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Shaders for layers that cover the whole view: the sky's gradient (vertex colours only) and the 3D
/// view stretched over the window (the texture only). The default shader samples a texture and
/// multiplies two colours at every pixel; a software renderer pays for that in full on each layer.
/// </summary>
public sealed class PlainShaders : IDisposable
{
    const string ColourOnly = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    const string TextureOnly = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    /// <summary>Draws vertex colours as they are (no texture, no tint).</summary>
    public Shader Colour { get; }
    /// <summary>Draws the texture as it is (no tint, no vertex colour).</summary>
    public Shader Copy { get; }

    public PlainShaders()
    {
        Colour = Raylib.LoadShaderFromMemory(null, ColourOnly);
        Copy = Raylib.LoadShaderFromMemory(null, TextureOnly);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Colour);
        Raylib.UnloadShader(Copy);
    }
}
