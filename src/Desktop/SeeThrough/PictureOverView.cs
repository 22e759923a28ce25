using Raylib_cs;

namespace HalvoCompanion.Desktop.SeeThrough;

/// <summary>
/// The user's picture behind the glasses, fixed to the view: drawn straight into the framebuffer over the
/// app's picture of the view, its light × ambient added to the app's, so out = min(1, picture × ambient + app).
/// </summary>
internal sealed class PictureOverView : IDisposable
{
    // A shader only for the brightness: a vertex colour cannot go above one, the ambient goes up to two.
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float ambient;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb * ambient, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _ambientLocation;

    public PictureOverView()
    {
        _shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        _ambientLocation = Raylib.GetShaderLocation(_shader, "ambient");
    }

    /// <summary>Draws <paramref name="picture"/>, cut to cover <paramref name="destination"/>: added to what is there, or in its place to show it alone.</summary>
    public void Draw(Texture2D picture, float ambient, bool added, Rectangle destination)
    {
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _ambientLocation, ambient, ShaderUniformDataType.Float);

        // The shader's alpha is one: the additive blend is then one plus one, and the alpha blend a copy.
        Raylib.BeginBlendMode(added ? BlendMode.Additive : BlendMode.Alpha);
        var source = ImageFit.Cover(picture.Width, picture.Height, (int)destination.Width, (int)destination.Height);
        Raylib.DrawTexturePro(picture, source, destination, System.Numerics.Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
